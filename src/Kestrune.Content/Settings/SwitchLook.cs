using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Content.Settings;

/// <summary>The on/off switch of a settings row: green with the knob right when on, grey with it left when off.</summary>
public sealed class SwitchLook : Behaviour
{
    public Toggle? toggle;
    public Image? track;
    public RectTransform? knob;
    public Color onColor = new(0.36f, 0.82f, 0.3f, 1f);
    public Color offColor = new(0.62f, 0.62f, 0.66f, 1f);
    public float travel = 60f;

    protected override void Awake()
    {
        toggle ??= GetComponent<Toggle>();
        toggle?.onValueChanged.AddListener(Apply);
    }

    protected override void OnEnable() => Apply(toggle?.isOn ?? false);

    private void Apply(bool on)
    {
        if (track != null) track.color = on ? onColor : offColor;
        if (knob != null) knob.anchoredPosition = new Vector2(on ? travel : -travel, 0f);
    }
}
