using System.Numerics;

namespace Kestrune.Engine;

/// <summary>One entry of a <see cref="Dropdown"/>.</summary>
public sealed class OptionData
{
    public OptionData()
    {
    }

    public OptionData(string text, Sprite? image = null)
    {
        this.text = text;
        this.image = image;
    }

    public string text = "";
    public Sprite? image;
}

/// <summary>
/// A closed box showing the chosen option; a click opens a list of all options under it, a click on
/// an option picks it (<see cref="onValueChanged"/> when it changes) and closes the list, a click
/// anywhere else just closes it. The open list lives on the root canvas, above everything else there.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    private int _value;
    [NotCopied] private SceneObject? _blocker;

    public List<OptionData> options = [];

    /// <summary>Shows the chosen option's text.</summary>
    public Text? captionText;

    /// <summary>Shows the chosen option's sprite (hidden when it has none).</summary>
    public Image? captionImage;

    public UIEvent<int> onValueChanged { get; } = new();

    // Look of the list, in canvas units.
    public float itemHeight = 120f;
    public int itemFontSize = 48;
    public Sprite? listSprite;
    public Color listColor = Color.white;
    public Sprite? itemSprite;
    public Color itemColor = Color.white;
    public Color selectedItemColor = new(0.85f, 0.92f, 1f, 1f);
    public Color itemTextColor = Color.black;

    /// <summary>The chosen index, clamped to the options (0 when there are none).</summary>
    public int value
    {
        get => _value;
        set => SetValue(value, true);
    }

    public void SetValueWithoutNotify(int v) => SetValue(v, false);

    private void SetValue(int v, bool notify)
    {
        v = options.Count == 0 ? 0 : Math.Clamp(v, 0, options.Count - 1);
        bool changed = v != _value;
        _value = v;
        RefreshShownValue();
        if (changed && notify) onValueChanged.Invoke(v);
    }

    public bool isExpanded => _blocker != null && !_blocker.destroyed && _blocker.activeSelf;

    /// <summary>The open list (null when closed); its children are the option items in order.</summary>
    public RectTransform? list => isExpanded && _blocker!.transform.childCount > 0 ? _blocker.transform.GetChild(0).sceneObject.GetComponent<RectTransform>() : null;

    public void AddOptions(IEnumerable<string> texts)
    {
        ArgumentNullException.ThrowIfNull(texts);
        foreach (var t in texts) options.Add(new OptionData(t));
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<OptionData> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        options.AddRange(items);
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        options.Clear();
        _value = 0;
        RefreshShownValue();
    }

    /// <summary>Updates the caption from the chosen option.</summary>
    public void RefreshShownValue()
    {
        var opt = _value >= 0 && _value < options.Count ? options[_value] : null;
        if (captionText != null && !captionText.destroyed) captionText.text = opt?.text ?? "";
        if (captionImage != null && !captionImage.destroyed)
        {
            captionImage.sprite = opt?.image;
            captionImage.enabled = opt?.image != null;
        }
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        RefreshShownValue();
    }

    protected internal override void OnDisable()
    {
        Hide();
        base.OnDisable();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left || !IsInteractable()) return;
        if (isExpanded) Hide();
        else Show();
    }

    /// <summary>Picks an option as if it was clicked in the list, and closes the list.</summary>
    public void Pick(int index)
    {
        value = index;
        Hide();
    }

    /// <summary>Opens the list under the box.</summary>
    public void Show()
    {
        if (isExpanded || !isActiveAndEnabled) return;
        var canvas = rectTransform.rootCanvas;
        if (canvas == null || options.Count == 0) return;

        var blocker = RectTransform.Create("Dropdown Blocker", canvas.transform);
        blocker.Stretch();
        var shade = blocker.sceneObject.AddComponent<Image>();
        shade.color = Color.clear;
        blocker.sceneObject.AddComponent<DropdownBlocker>().owner = this;
        _blocker = blocker.sceneObject;

        Span<Vector2> corners = stackalloc Vector2[4];
        rectTransform.GetScreenCorners(corners);
        blocker.ScreenToLocal(corners[0], out var bottomLeft);
        blocker.ScreenToLocal(corners[3], out var bottomRight);

        var listRt = RectTransform.Create("Dropdown List", blocker.transform);
        listRt.pivot = new Vector2(0f, 1f);
        listRt.sizeDelta = new Vector2(MathF.Max(0f, bottomRight.X - bottomLeft.X), itemHeight * options.Count);
        listRt.SetPivotPosition(bottomLeft);
        var bg = listRt.sceneObject.AddComponent<Image>();
        bg.sprite = listSprite;
        bg.color = listColor;

        for (int i = 0; i < options.Count; i++)
        {
            var item = RectTransform.Create($"Item {i}: {options[i].text}", listRt.transform);
            item.anchorMin = new Vector2(0f, 1f);
            item.anchorMax = new Vector2(1f, 1f);
            item.pivot = new Vector2(0.5f, 1f);
            item.sizeDelta = new Vector2(0f, itemHeight);
            item.anchoredPosition = new Vector2(0f, -i * itemHeight);
            var img = item.sceneObject.AddComponent<Image>();
            img.sprite = itemSprite;
            img.color = i == _value ? selectedItemColor : itemColor;
            var label = RectTransform.Create("Label", item.transform);
            label.Stretch();
            var text = label.sceneObject.AddComponent<Text>();
            text.text = options[i].text;
            text.fontSize = itemFontSize;
            text.color = itemTextColor;
            text.alignment = TextAnchor.MiddleCenter;
            text.raycastTarget = false;
            var di = item.sceneObject.AddComponent<DropdownItem>();
            di.owner = this;
            di.index = i;
        }
    }

    /// <summary>Closes the list (it disappears at once and is destroyed at the end of the frame).</summary>
    public void Hide()
    {
        if (_blocker == null) return;
        var b = _blocker;
        _blocker = null;
        if (b.destroyed) return;
        b.SetActive(false);
        SceneObject.Destroy(b);
    }
}

/// <summary>An option row of an open <see cref="Dropdown"/> list.</summary>
public sealed class DropdownItem : Behaviour, IPointerClickHandler
{
    public Dropdown? owner;
    public int index;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (owner != null && !owner.destroyed) owner.Pick(index);
    }
}

/// <summary>The invisible full-canvas layer behind an open dropdown list: a click on it closes the list.</summary>
internal sealed class DropdownBlocker : Behaviour, IPointerClickHandler
{
    public Dropdown? owner;

    public void OnPointerClick(PointerEventData eventData) => owner?.Hide();
}
