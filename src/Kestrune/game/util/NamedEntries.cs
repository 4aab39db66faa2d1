using Kestrune.Engine;

namespace Kestrune;

/// <summary>A named template, looked up by name in a scene-filled table.</summary>
public sealed class Dictionary
{
    public string name = "";
    public SceneObject? template;
}

/// <summary>A named sprite, looked up by name in a scene-filled table.</summary>
public sealed class SpriteDictionary
{
    public string name = "";
    public Sprite? sprite;
}

/// <summary>A named colour, looked up by name in a scene-filled table.</summary>
public sealed class ColorDictionary
{
    public string name = "";
    public Color color;
}
