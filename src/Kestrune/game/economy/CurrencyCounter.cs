using System.Globalization;
using Kestrune.Engine;
using Kestrune.Engine.Tweening;
using Kestrune.Plinth;

namespace Kestrune;

/// <summary>The counting animation shared by the balance and price displays.</summary>
internal static class CurrencyCounter
{
    private const NumberStyles Styles = NumberStyles.Integer | NumberStyles.AllowThousands;

    /// <summary>Seconds between two numbers written by a count (its last one is always written).</summary>
    public const float COUNT_STEP = 0.05f;

    /// <summary>Reads a shown number that may hold "," thousands separators.</summary>
    public static bool TryParse(string? text, out int value) =>
        int.TryParse(text, Styles, CultureInfo.InvariantCulture, out value);

    /// <summary>The value in the current language's separators ("1,250", "1.250", "1 250").</summary>
    public static string Grouped(int value) =>
        BaseManager.krManager?.i18nManager is { } i18n ? i18n.FormatNumber(value) : value.ToString("#,0", CultureInfo.InvariantCulture);

    public static string Plain(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>The number a display shows, read in the current language's separators (or plain ones).</summary>
    public static bool TryShown(Text display, out int value)
    {
        var numbers = BaseManager.krManager?.i18nManager?.NumberFormat();
        if (numbers != null && int.TryParse(display.text, Styles, numbers, out value)) return true;
        return TryParse(display.text, out value);
    }

    /// <summary>
    /// Stops any count running on <paramref name="display"/> and counts from the number it shows to
    /// <paramref name="to"/>, writing grouped numbers; when it shows no number, writes the plain value.
    /// Counts run in real time so that they finish while game time is stopped (a paused menu, an ad).
    /// </summary>
    public static void CountTo(Text display, int to, float duration)
    {
        Tweens.Kill(display);
        if (!TryShown(display, out var from))
        {
            I18nElement.Bind(display, "", Plain(to));
            return;
        }
        if (duration <= 0f || World.Current == null)
        {
            I18nElement.BindNumber(display, to);
            return;
        }
        var shown = from;
        var written = float.NegativeInfinity;
        Tweens.To(() => shown, v =>
            {
                if (v == shown) return;
                // A new number at most twenty times a second: the eye sees no difference, and a balance
                // that counts all through a busy level then makes a new string in a third of the frames.
                var now = World.Current?.unscaledTime ?? 0f;
                if (now - written < COUNT_STEP) return;
                written = now;
                shown = v;
                display.text = Grouped(v);
            }, to, duration)
            .SetEase(Ease.OutQuad)
            .SetUpdate(true)
            .SetTarget(display)
            .OnComplete(() => I18nElement.BindNumber(display, to));
    }
}
