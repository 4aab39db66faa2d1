/*
 * Marks a slot as full or empty and tells the RunesHandler above it which slot the pointer is
 * over. Enter and exit maintain the handler's currentRuneHolder, which a Rune reads when its drag
 * ends to choose between this slot and the inventory.
 */
using Kestrune.Engine;

namespace Kestrune;

/// <summary>A slot of the holder row that a rune is dropped into.</summary>
public class RuneHolder : KRBehaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler
{
    [NotCopied] public RunesHandler? _runesHandler;
    [NotCopied] public Rune? runeHeld;
    public SceneObject? focusEmpty;
    public SceneObject? focusFull;

    protected override void Start() => _runesHandler ??= FindHandler();

    private RunesHandler? FindHandler()
    {
        for (var t = transform.parent; t != null; t = t.parent)
        {
            var h = t.sceneObject.GetComponent<RunesHandler>();
            if (h != null) return h;
        }
        return null;
    }

    public RunesHandler? handler => _runesHandler ??= FindHandler();

    /// <summary>
    /// Switches the markers only; Rune.PositionRune sets runeHeld just before calling this.
    /// </summary>
    public void SetFull()
    {
        focusEmpty?.SetActive(false);
        focusFull?.SetActive(true);
    }

    /// <summary>Empties the holder and shows its empty marker.</summary>
    public void SetEmpty()
    {
        runeHeld = null;
        focusEmpty?.SetActive(true);
        focusFull?.SetActive(false);
    }

    public void OnPointerEnter(PointerEventData eventData)
    {
        var h = handler;
        if (h != null) h.currentRuneHolder = this;
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        var h = handler;
        // Clears only its own entry: if the next holder's enter arrives before this exit, that
        // holder stays current.
        if (h != null && h.currentRuneHolder == this) h.currentRuneHolder = null;
    }

    public void OnPointerDown(PointerEventData eventData) => Log.Info(name);
}
