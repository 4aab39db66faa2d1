using System.Numerics;
using Kestrune.Engine;
using Kestrune.Engine.Tweening;

namespace Kestrune;

/// <summary>What a <see cref="LoopTween"/> animates.</summary>
public enum LoopTweenKind
{
    /// <summary>Full turns about <see cref="LoopTween.axis"/> (local), one per loop.</summary>
    Spin,
    /// <summary>Back and forth between the rest scale and the rest scale × <see cref="LoopTween.amount"/>.</summary>
    Pulse,
    /// <summary>Back and forth between the rest position and the rest position + <see cref="LoopTween.amount"/> (local).</summary>
    Bob,
}

/// <summary>
/// An authored looping decoration (spinning blades, a pulsing spike, a bobbing light). The tween is
/// made when the component starts; <see cref="Pause"/> and <see cref="Play"/> may be called before
/// that and are honoured when it is made.
/// </summary>
public class LoopTween : KRBehaviour
{
    public LoopTweenKind animationKind = LoopTweenKind.Spin;

    /// <summary>Spin axis (local).</summary>
    public Vector3 axis = Vector3.UnitY;

    /// <summary>Pulse: scale factor per axis; Bob: local offset.</summary>
    public Vector3 amount = new(1.2f);

    /// <summary>Seconds per loop (one full turn for a spin, one way for a pulse or bob).</summary>
    public float duration = 1f;

    /// <summary>Spin the other way.</summary>
    public bool reverse;

    /// <summary>Play as soon as made; otherwise wait for <see cref="Play"/>.</summary>
    public bool autoPlay = true;

    [NotCopied] private Tween? _tween;
    [NotCopied] private bool _hasWish;
    [NotCopied] private bool _wishPlaying;
    [NotCopied] private Quaternion _restRotation;
    [NotCopied] private Vector3 _restScale;
    [NotCopied] private Vector3 _restPosition;

    /// <summary>The running tween, once made.</summary>
    public Tween? tween => _tween;

    /// <summary>True when the decoration is moving.</summary>
    public bool isPlaying => _tween != null ? _tween.IsPlaying() : (_hasWish ? _wishPlaying : autoPlay);

    protected override void Start() => Make();

    public void Play()
    {
        _hasWish = true;
        _wishPlaying = true;
        _tween?.Play();
    }

    public void Pause()
    {
        _hasWish = true;
        _wishPlaying = false;
        _tween?.Pause();
    }

    protected override void OnDestroy()
    {
        _tween?.Kill();
        base.OnDestroy();
    }

    private void Make()
    {
        if (_tween != null && _tween.IsActive()) return;
        var t = transform;
        _restRotation = t.localRotation;
        _restScale = t.localScale;
        _restPosition = t.localPosition;
        float d = duration > 0f ? duration : 1f;
        switch (animationKind)
        {
            case LoopTweenKind.Spin:
                var ax = axis.LengthSquared() > 1e-8f ? Vector3.Normalize(axis) : Vector3.UnitY;
                float sign = reverse ? -1f : 1f;
                _tween = Tweens.Float(0f, 360f, d, a => t.localRotation = _restRotation * Quaternion.CreateFromAxisAngle(ax, sign * a * Rotations.Deg2Rad))
                    .SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart).SetTarget(t);
                break;
            case LoopTweenKind.Pulse:
                _tween = t.ScaleTo(_restScale * amount, d).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
                break;
            case LoopTweenKind.Bob:
                _tween = t.LocalMoveTo(_restPosition + amount, d).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
                break;
        }
        bool playing = _hasWish ? _wishPlaying : autoPlay;
        if (!playing) _tween?.Pause();
    }
}
