namespace Kestrune.Engine;

/// <summary>
/// A bot that plays instead of the person at the window (<c>--autoplay</c>). It runs once per frame
/// just before the world steps, after the real mouse and keyboard were read, and may overwrite them.
/// Content implements it; the desktop app runs it.
/// </summary>
public interface IAutoPlayer
{
    void Tick(World world, float deltaTime);
}

/// <summary>An <see cref="IAutoPlayer"/> from a method.</summary>
public sealed class DelegateAutoPlayer(Action<World, float> tick) : IAutoPlayer
{
    public void Tick(World world, float deltaTime) => tick(world, deltaTime);
}
