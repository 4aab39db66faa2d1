using System.Numerics;
using Kestrune.Content.Maps;
using Kestrune.Engine;

namespace Kestrune.Content;

/// <summary>The building blocks every content builder shares: colours, shared materials, nodes and primitives.</summary>
public static class Looks
{
    /// <summary>A colour written in code as "#RRGGBB"; a typo is a programming error and throws.</summary>
    public static Color Hex(string html) =>
        Color.TryParseHtmlString(html, out var c) ? c : throw new ArgumentException($"Bad colour {html}", nameof(html));

    /// <summary>One shared material per colour, so that copies batch together.</summary>
    public static Material Mat(Color c, bool unlit = false) => MaterialCache.Get(c, unlit);

    public static SceneObject Node(Transform parent, string name, Vector3 localPosition)
    {
        var o = new SceneObject(name, parent);
        o.transform.localPosition = localPosition;
        return o;
    }

    /// <summary>A child showing one primitive in one colour.</summary>
    public static SceneObject Prim(Transform parent, string name, PrimitiveType kind, Vector3 position, Vector3 scale, Color color, Quaternion? rotation = null, bool castShadow = true)
    {
        var o = Node(parent, name, position);
        o.transform.localRotation = rotation ?? Quaternion.Identity;
        o.transform.localScale = scale;
        var r = o.AddComponent<MeshRenderer>();
        r.sharedMesh = Mesh.Primitive(kind);
        r.sharedMaterial = Mat(color);
        r.castShadow = castShadow;
        return o;
    }
}
