using System.Numerics;

namespace Kestrune.Engine;

/// <summary>
/// A 64-bit fingerprint of a world's scene state: the tick count and game time, then every object
/// depth-first in scene order with its name, tag, activity and exact transform. Two runs that
/// should be the same compare their fingerprints instead of walking both scenes side by side.
/// </summary>
public static class SceneHash
{
    /// <summary>The fingerprint of <paramref name="world"/> as it stands now.</summary>
    public static ulong Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        ulong h = Fnv64.Offset;
        Mix(ref h, (ulong)world.frameCount);
        Mix(ref h, (ulong)BitConverter.DoubleToInt64Bits(world.timeD));
        Mix(ref h, (ulong)BitConverter.DoubleToInt64Bits(world.unscaledTimeD));
        var roots = world.roots;
        for (int i = 0; i < roots.Count; i++) Walk(ref h, roots[i]);
        return h;
    }

    private static void Walk(ref ulong h, SceneObject o)
    {
        Mix(ref h, o.name);
        Mix(ref h, o.tag);
        Mix(ref h, o.activeSelf ? 1UL : 0UL);
        var t = o.transform;
        Mix(ref h, t.localPosition);
        var r = t.localRotation;
        Mix(ref h, new Vector3(r.X, r.Y, r.Z));
        Mix(ref h, (ulong)BitConverter.SingleToUInt32Bits(r.W));
        Mix(ref h, t.localScale);
        Mix(ref h, (ulong)o.components.Count);
        var kids = t.children;
        for (int i = 0; i < kids.Count; i++) Walk(ref h, kids[i].sceneObject);
    }

    private static void Mix(ref ulong h, Vector3 v)
    {
        Mix(ref h, BitConverter.SingleToUInt32Bits(v.X));
        Mix(ref h, BitConverter.SingleToUInt32Bits(v.Y));
        Mix(ref h, BitConverter.SingleToUInt32Bits(v.Z));
    }

    private static void Mix(ref ulong h, string s)
    {
        foreach (char c in s) Mix(ref h, c);
        Mix(ref h, 0xFFFF_FFFFUL);
    }

    private static void Mix(ref ulong h, ulong v) => Fnv64.Mix(ref h, v);
}
