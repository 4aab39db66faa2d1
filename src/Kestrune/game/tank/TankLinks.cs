using Kestrune.Engine;

namespace Kestrune;

// The few places where the tank reads the crafting ground (player, dock, displayers, level flow),
// kept together so the tank's own logic does not depend on how those are laid out.
internal static class TankLinks
{
    public static bool OnTank(Player? p) => p != null && !p.destroyed && p.onTank;

    public static Transform? CannonPoint(Player? p)
    {
        var point = p?.dockManager?.cannonPoint;
        return point != null && !point.destroyed ? point : null;
    }

    /// <summary>The player's tank (the dock's), or null.</summary>
    public static Transform? PlayerTank(KRBehaviour b)
    {
        var tank = b.player?.dockManager?.theTank;
        return tank != null && !tank.destroyed ? tank.transform : null;
    }

    public static string? DisplayerLabel(Component part) => part.GetComponentInParent<Displayer>(true)?.label;

    public static void SetPartsCounter(Game? g, string text)
    {
        var counter = g?.fullGameController?.tNumParts;
        if (counter != null && !counter.destroyed) counter.text = text;
    }
}
