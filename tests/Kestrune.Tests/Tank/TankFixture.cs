using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Tests.Tanks;

/// <summary>Small tanks and parts built in code, so each test shows exactly what it relies on.</summary>
internal static class TankFixture
{
    public static Tank NewTank(string name = "Tank")
    {
        var o = new SceneObject(name);
        new SceneObject("BasePoint", o.transform);
        new SceneObject("ArmorPoint", o.transform).transform.localPosition = new Vector3(0f, 0.6f, 0f);
        new SceneObject("CannonPoint", o.transform).transform.localPosition = new Vector3(0f, 1.35f, 0f);
        return o.AddComponent<Tank>();
    }

    public static T Part<T>(string label, Vector3 stats) where T : TankParts, new()
    {
        var o = new SceneObject(label);
        var p = o.AddComponent<T>();
        p.label = label;
        p.stats = stats;
        return p;
    }

    /// <summary>A part placed at its slot's mount point without recomputing the tank's list.</summary>
    public static T PlaceAt<T>(Tank tank, TankPartType slot, string label, Vector3 stats) where T : TankParts, new()
    {
        var p = Part<T>(label, stats);
        p.transform.SetParent(tank.GetMountPoint(slot), false);
        return p;
    }

    public static SceneObject Child(SceneObject parent, string name, bool active = true)
    {
        var o = new SceneObject(name, parent.transform);
        o.SetActive(active);
        return o;
    }

    public static float HeadingOf(Quaternion q)
    {
        var f = Vector3.Transform(Vector3.UnitZ, q);
        return MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
    }
}
