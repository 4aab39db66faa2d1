/*
 * Turns engine textures into Raylib ones on demand and keeps them until disposal. Get finds or
 * creates the entry for a texture, sends its pixels through Upload when the version moved, and
 * reapplies wrap and filter through ApplySampling when only those flags differ. Entries stay, with
 * their GPU memory, until Dispose, so calls need a live graphics context from the first Get to the
 * end.
 */
using Raylib_cs;
using ETexture = Kestrune.Engine.Texture2D;
using RTexture = Raylib_cs.Texture2D;

namespace Kestrune.Desktop.Rendering;

/// <summary>GPU copies of engine textures: uploaded on first use and again when the texture's version changes.</summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private sealed class Entry
    {
        public RTexture gpu;
        public int version;
        public bool repeat;
        public bool smooth;
    }

    // One conversion buffer for every upload: the GPU keeps its own copy, so a buffer per texture
    // would only double the memory of every icon and atlas painted in code.
    private byte[] _staging = [];

    private readonly Dictionary<ETexture, Entry> _entries = new(ReferenceEqualityComparer.Instance);

    public RTexture Get(ETexture texture)
    {
        if (!_entries.TryGetValue(texture, out var e))
        {
            // One version behind, so the comparison below fails and the first call uploads.
            e = new Entry { version = texture.version - 1 };
            _entries.Add(texture, e);
        }
        // A zero Id means no GPU texture exists, so a failed load is tried again on the next call
        // even at an unchanged version.
        if (e.version != texture.version || e.gpu.Id == 0)
        {
            Upload(texture, e);
            e.version = texture.version;
        }
        if (e.repeat != texture.repeat || e.smooth != texture.smooth) ApplySampling(texture, e);
        return e.gpu;
    }

    private void Upload(ETexture t, Entry e)
    {
        int n = t.width * t.height;
        // Grows only: after a 64×64 texture (16384 bytes) a 16×16 one fills just the first 1024,
        // and the stale rest is not read, since the upload goes by width and height.
        if (_staging.Length < n * 4) _staging = new byte[n * 4];
        var staging = _staging;
        var px = t.pixels;
        for (int i = 0; i < n; i++)
        {
            var (r, g, b, a) = px[i].ToBytes();
            staging[i * 4] = r;
            staging[i * 4 + 1] = g;
            staging[i * 4 + 2] = b;
            staging[i * 4 + 3] = a;
        }
        fixed (byte* data = staging)
        {
            // Same size: the pixels are overwritten in place and the Id stays valid. Sampling is
            // left to the check in Get.
            if (e.gpu.Id != 0 && e.gpu.Width == t.width && e.gpu.Height == t.height)
            {
                Raylib.UpdateTexture(e.gpu, data);
                return;
            }
            if (e.gpu.Id != 0) Raylib.UnloadTexture(e.gpu);
            var image = new Image
            {
                Data = data,
                Width = t.width,
                Height = t.height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            e.gpu = Raylib.LoadTextureFromImage(image);
        }
        // A newly created texture has Raylib's default sampling, so the flags must be set even if
        // they match those remembered from the one it replaces.
        ApplySampling(t, e);
    }

    private static void ApplySampling(ETexture t, Entry e)
    {
        e.repeat = t.repeat;
        e.smooth = t.smooth;
        Raylib.SetTextureWrap(e.gpu, t.repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        Raylib.SetTextureFilter(e.gpu, t.smooth ? TextureFilter.Bilinear : TextureFilter.Point);
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values)
        {
            if (e.gpu.Id != 0) Raylib.UnloadTexture(e.gpu);
        }
        // With the entries gone, a second Dispose unloads nothing twice.
        _entries.Clear();
    }
}
