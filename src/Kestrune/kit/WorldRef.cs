using Kestrune.Engine;

namespace Kestrune.Plinth;

/// <summary>
/// A "one per run" reference to a live component. The engine keeps one world per thread, so these
/// slots are kept thread-static by their owners; the slot also remembers the world it was set in and
/// reads as empty in any other world, or once the component is destroyed. A new world therefore
/// starts with empty registries, which is what a fresh run (or a test) expects.
/// </summary>
internal struct WorldRef<T> where T : Component
{
    private T? _value;
    private World? _world;

    public readonly T? Get()
    {
        var v = _value;
        if (v == null || v.destroyed) return null;
        return _world == World.Current ? v : null;
    }

    public void Set(T? value)
    {
        _value = value;
        _world = value?.sceneObject.world ?? World.Current;
    }
}
