using Kestrune.Engine;

namespace Kestrune.Content.Effects;

/// <summary>
/// Puts a picture painted in code on its image the first time the image is shown. Pictures are held
/// as full-colour textures (the skins grid's are about 19 MB, the lucky wheel's 4 MB), so those of
/// panels that may never open are painted when they first open rather than at start-up.
/// </summary>
internal sealed class PaintOnShow : Behaviour
{
    /// <summary>The picture, painted on first use and shared by every image that shows it.</summary>
    public Lazy<Sprite>? sprite;

    // Awake comes as the image first becomes active, before anything draws it.
    protected override void Awake()
    {
        var image = GetComponent<Image>();
        if (sprite != null && image != null) image.sprite = sprite.Value;
    }
}
