namespace Kestrune.Engine;

/// <summary>Pointer, keys and stick for one frame, fed by the desktop app, tests and bots alike.</summary>
public sealed class Input
{
    internal void BeginFrame()
    {
    }

    internal void EndFrame()
    {
    }
}
