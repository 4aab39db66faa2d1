using System.Globalization;
using Kestrune.Engine;
using Kestrune.Engine.Tweening;

namespace Kestrune;

/// <summary>The counting animation shared by the balance and price displays.</summary>
internal static class CurrencyCounter
{
    private const NumberStyles Styles = NumberStyles.Integer | NumberStyles.AllowThousands;

    /// <summary>Reads a shown number that may hold "," thousands separators.</summary>
    public static bool TryParse(string? text, out int value) =>
        int.TryParse(text, Styles, CultureInfo.InvariantCulture, out value);

    public static string Grouped(int value) => value.ToString("#,0", CultureInfo.InvariantCulture);

    public static string Plain(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Stops any count running on <paramref name="display"/> and counts from the number it shows to
    /// <paramref name="to"/>, writing grouped numbers; when it shows no number, writes the plain value.
    /// Counts run in real time so that they finish while game time is stopped (a paused menu, an ad).
    /// </summary>
    public static void CountTo(Text display, int to, float duration)
    {
        Tweens.Kill(display);
        if (!TryParse(display.text, out var from))
        {
            display.text = Plain(to);
            return;
        }
        if (duration <= 0f || World.Current == null)
        {
            display.text = Grouped(to);
            return;
        }
        var shown = from;
        Tweens.To(() => shown, v =>
            {
                if (v == shown) return;
                shown = v;
                display.text = Grouped(v);
            }, to, duration)
            .SetEase(Ease.OutQuad)
            .SetUpdate(true)
            .SetTarget(display)
            .OnComplete(() => display.text = Grouped(to));
    }
}
