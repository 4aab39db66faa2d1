using System.Numerics;
using Kestrune.Engine;
using Kestrune.Engine.Tweening;

namespace Kestrune;

/// <summary>
/// A floating coin number: "+ amount" next to a spinning coin, rising and fading out. The object and
/// its coin live in the world; the text is a screen-space label on the object's own overlay canvas,
/// placed every frame where the object projects and sized with its distance and scale, so it reads
/// as if it floated in the world. Numbers of kills side by side would print into each other ("+ 5+ 5+ 5",
/// read as "5+"): a number that would cover one already showing stays hidden, coin and all.
/// </summary>
public class FloatingGui : KRBehaviour
{
    public CanvasGroup? canvasGroup;
    public float fadeDuration = 1.5f;
    public float floatDuration = 1.5f;
    /// <summary>How far the number rises, in world units.</summary>
    public float floatCoeff = 2f;
    public Text? tCoinCount;
    public Transform? coin;
    /// <summary>Degrees per second about the coin's own up axis.</summary>
    public float coinRotationSpeed = 360f;

    /// <summary>Height of the text in world units at scale 1.</summary>
    public float textWorldHeight = 0.9f;
    /// <summary>Where the text's left edge sits, in the object's local space.</summary>
    public Vector3 textLocalOffset = new(-0.35f, 0f, 0f);

    private const float DesignFontSize = 100f;

    private MeshRenderer? _coinRenderer;
    private Material[]? _coinMaterials;
    private float _coinAlpha = -1f;
    private bool _finished;
    // The rise and the fade still running; the number goes back to its pool when both are done.
    [NotCopied] private int _running;
    // The label's overlay canvas, found on first placing; it is part of this object, so it stays.
    [NotCopied] private Canvas? _canvas;
    // Where the coin and the text cover the window (pixels, y down), as last placed.
    [NotCopied] private Rect _footprint;
    // 0 until first placed after FloatGui; then shown (1) among the numbers others keep clear of, or hidden (2).
    [NotCopied] private int _placing;
    [NotCopied] private VfxManager? _numbers;

    /// <summary>False when the number would have covered another one and stays hidden.</summary>
    public bool shown => _placing != 2;

    /// <summary>Where the coin and the number cover the window, in pixels (y down), as last placed.</summary>
    public Rect footprint => _footprint;

    protected override void Awake()
    {
        base.Awake();
        _coinRenderer = coin != null ? coin.GetComponentInChildren<MeshRenderer>(true) : null;
        if (tCoinCount != null) tCoinCount.fontSize = (int)DesignFontSize;
    }

    /// <summary>Shows "+ amount", fades the number out over <see cref="fadeDuration"/> and raises it by <see cref="floatCoeff"/> over <see cref="floatDuration"/>.</summary>
    public void FloatGui(int amount)
    {
        if (tCoinCount != null) tCoinCount.text = CoinText(amount);
        _running = 1;
        _placing = 0;
        if (canvasGroup != null)
        {
            _running++;
            canvasGroup.FadeTo(0f, fadeDuration).SetEase(Ease.Linear).OnComplete(Finish);
        }
        transform.MoveTo(transform.position + Vector3.UnitY * floatCoeff, floatDuration).SetEase(Ease.Linear).OnComplete(Done);
    }

    // Faded out: it draws nothing more.
    private void Finish()
    {
        if (destroyed) return;
        _finished = true;
        Leave();
        if (canvasGroup != null) canvasGroup.sceneObject.SetActive(false);
        if (coin != null) coin.sceneObject.SetActive(false);
        Done();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Leave();
    }

    private void Leave()
    {
        if (_placing == 1) _numbers?.shownNumbers.Remove(this);
        _numbers = null;
    }

    // Risen and faded: back to the pool (the next number reuses it) rather than lingering, invisible, in
    // the trash container until the level ends; a copy from no pool is destroyed.
    private void Done()
    {
        if (destroyed || --_running > 0) return;
        Leave();
        if (canvasGroup != null) canvasGroup.sceneObject.SetActive(false);
        if (coin != null) coin.sceneObject.SetActive(false);
        ObjectPool.Release(sceneObject);
    }

    protected override void Update()
    {
        if (coin == null || _finished) return;
        var dt = sceneObject.world?.deltaTime ?? 0f;
        coin.Rotate(coin.up * (coinRotationSpeed * dt), Space.World);
    }

    protected override void LateUpdate()
    {
        if (_finished) return;
        FadeCoin();
        PlaceLabel();
    }

    private void FadeCoin()
    {
        if (_coinRenderer == null || canvasGroup == null) return;
        var a = canvasGroup.alpha;
        if (a == _coinAlpha) return;
        _coinAlpha = a;
        var m = _coinMaterials ??= _coinRenderer.materials;
        for (var i = 0; i < m.Length; i++) m[i].color = m[i].color.WithAlpha(a);
    }

    private void PlaceLabel()
    {
        if (tCoinCount == null) return;
        var label = tCoinCount.rectTransform;
        if (_canvas == null || _canvas.destroyed) _canvas = label.rootCanvas;
        var canvas = _canvas;
        var cam = Camera.main;
        if (canvas == null || cam == null) return;
        var anchor = transform.TransformPoint(textLocalOffset);
        var s0 = cam.WorldToScreenPoint(anchor);
        var s1 = cam.WorldToScreenPoint(anchor + cam.transform.up * (textWorldHeight * transform.lossyScale.Y));
        if (s0.Z <= 0.05f || s1.Z <= 0.05f)
        {
            label.transform.localScale = Vector3.Zero;
            return;
        }
        var scale = canvas.scaleFactor;
        var pixelHeight = Vector2.Distance(new Vector2(s0.X, s0.Y), new Vector2(s1.X, s1.Y));
        var k = pixelHeight / scale / DesignFontSize;
        label.anchoredPosition = canvas.ScreenToCanvas(new Vector2(s0.X, s0.Y));
        label.transform.localScale = new Vector3(k, k, 1f);
        _footprint = Footprint(cam, new Vector2(s0.X, s0.Y), pixelHeight);
        if (_placing == 0) Claim();
    }

    // The coin's left edge to the text's end, one text height tall. The text's width is reckoned from
    // the bold face's advances (the engine has no font), which is close enough to keep numbers apart.
    private Rect Footprint(Camera cam, Vector2 textLeft, float pixelHeight)
    {
        var text = tCoinCount!.text;
        float em = 0f;
        foreach (var c in text) em += c switch { '+' => 0.84f, ' ' => 0.35f, >= '0' and <= '9' => 0.7f, ',' or '.' => 0.38f, _ => 0.75f };
        var left = textLeft.X;
        if (coin != null && coin.sceneObject.activeSelf)
        {
            // Pixels per world unit at the number's depth, from the text's own height.
            var perUnit = pixelHeight / MathF.Max(1e-4f, textWorldHeight * transform.lossyScale.Y);
            var c = cam.WorldToScreenPoint(coin.position);
            left = MathF.Min(left, c.X - 0.4f * transform.lossyScale.X * perUnit);
        }
        return Rect.MinMaxRect(left, textLeft.Y - pixelHeight * 0.5f, textLeft.X + em * pixelHeight, textLeft.Y + pixelHeight * 0.5f);
    }

    // Shown unless it would cover a number already showing; the rise keeps their places apart after that.
    private void Claim()
    {
        _numbers = game?.vfxManager;
        var others = _numbers?.shownNumbers;
        if (others != null)
            foreach (var o in others)
                if (!ReferenceEquals(o, this) && o.footprint.Overlaps(_footprint))
                {
                    _placing = 2;
                    _finished = true;
                    if (tCoinCount != null) tCoinCount.rectTransform.transform.localScale = Vector3.Zero;
                    if (coin != null) coin.sceneObject.SetActive(false);
                    return;
                }
        _placing = 1;
        others?.Add(this);
    }

    // "+ 5" and the like: every kill shows one of a few amounts, so each text is made once.
    private static readonly string?[] CoinTexts = new string?[64];

    private static string CoinText(int amount)
    {
        if ((uint)amount >= (uint)CoinTexts.Length) return Format(amount);
        return CoinTexts[amount] ??= Format(amount);

        // Grouped in the language's separators from four digits on, like the balance it adds to.
        static string Format(int n) => "+ " + (n >= 1000 ? CurrencyCounter.Grouped(n) : n.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
