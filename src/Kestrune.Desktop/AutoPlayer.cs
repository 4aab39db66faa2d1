using Kestrune.Engine;

namespace Kestrune.Desktop;

/// <summary>
/// A bot that plays instead of the person at the window (<c>--autoplay</c>). It runs once per frame
/// just before the world steps, after the real mouse and keyboard were read, and may overwrite them.
/// </summary>
public interface IAutoPlayer
{
    void Tick(World world, float deltaTime);
}

/// <summary>An <see cref="IAutoPlayer"/> from a method, for bots that live where this interface can't be seen.</summary>
public sealed class DelegateAutoPlayer(Action<World, float> tick) : IAutoPlayer
{
    public void Tick(World world, float deltaTime) => tick(world, deltaTime);
}
