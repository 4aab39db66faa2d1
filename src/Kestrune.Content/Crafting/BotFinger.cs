using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Content.Crafting;

/// <summary>The bot's finger: presses buttons only through the input, never by calling them.</summary>
internal static class BotFinger
{
    /// <summary>
    /// Taps a button the way a finger does, through the input: down and up at its centre, read in the
    /// next snapshot. So a recorded bot run holds every press, and a replay needs no bot. A button
    /// covered by something else is not tapped (the bot tries again later).
    /// </summary>
    public static void Tap(Button? button)
    {
        if (button == null || button.destroyed || !button.sceneObject.activeInHierarchy || !button.IsInteractable()) return;
        var world = button.sceneObject.world;
        var rect = button.sceneObject.GetComponent<RectTransform>();
        if (world == null || rect == null) return;
        var r = rect.GetScreenRect();
        var centre = new Vector2(r.x + r.width * 0.5f, r.y + r.height * 0.5f);
        var hit = EventSystem.current?.Raycast(centre);
        if (hit == null || !hit.transform.IsChildOf(button.transform)) return;
        world.input.SetPointer(centre, true);
        world.input.SetPointer(centre, false);
    }
}
