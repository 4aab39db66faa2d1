using Kestrune.Engine;

namespace Kestrune.Plinth;

/// <summary>A toggle whose check graphic shows while it is off and hides while it is on (the "muted" mark).</summary>
public class KRInvertedToggle : Behaviour
{
    public Toggle? toggle;
    public Graphic? checkGraphic;

    protected override void Awake()
    {
        toggle ??= GetComponent<Toggle>();
        toggle?.onValueChanged.AddListener(Apply);
    }

    protected override void Start() => Apply(toggle?.isOn ?? false);

    private void Apply(bool isOn)
    {
        if (checkGraphic == null || checkGraphic.destroyed) return;
        checkGraphic.color = checkGraphic.color.WithAlpha(isOn ? 0f : 1f);
    }
}
