namespace Kestrune.Engine.Tweening;

/// <summary>Advances the running tweens of a world once per frame.</summary>
public sealed class TweenManager
{
    private readonly World _world;

    internal TweenManager(World world) => _world = world;

    internal void Tick(float deltaTime, float unscaledDeltaTime)
    {
        _ = _world;
        _ = deltaTime + unscaledDeltaTime;
    }
}
