using System.Numerics;

namespace Kestrune.Engine;

/// <summary>What a widget is for when the keyboard or a pad drives the screen.</summary>
[Flags]
public enum NavigationRole
{
    None = 0,
    /// <summary>The screen's main action: focused by default, pressed by the pad's Start.</summary>
    Default = 1,
    /// <summary>The screen's way back (a close or back button): pressed by Escape and the pad's B.</summary>
    Back = 2,
}

/// <summary>
/// Keyboard and pad navigation of the topmost screen: a focus moved by Tab / Shift+Tab, the arrow keys,
/// the d-pad and the pad's stick, pressed by Enter, Space or A; Escape and B press the screen's back
/// button; Start presses its default one.
/// </summary>
/// <remarks>
/// The topmost screen is whatever a click would reach: a widget takes part when it is active,
/// interactable and the pointer at its centre would land on it, so buttons under a pop-up's veil are
/// out of reach exactly as they are for the mouse. While an on-screen joystick can be touched, the
/// arrows, the d-pad and the stick steer instead of moving the focus. The ring is shown once the
/// keyboard or pad has moved or used the focus; a mouse press hides it and forgets the focus. Nothing here runs
/// unless a navigation key or button was pressed this frame, apart from checking that the focused
/// widget is still in reach.
/// </remarks>
public sealed partial class EventSystem
{
    [NotCopied] private Selectable? _navFocus;
    [NotCopied] private List<Selectable>? _reachable;
    [NotCopied] private List<Selectable>? _scratch;
    [NotCopied] private bool _stickArmed = true;

    /// <summary>The widget Enter, Space and the pad's A press (null: none on this screen).</summary>
    public Selectable? focused => _navFocus != null && IsReachable(_navFocus) ? _navFocus : null;

    /// <summary>Whether the focus ring is drawn: after keyboard or pad use, until the next mouse press.</summary>
    public bool focusVisible { get; private set; }

    /// <summary>Raised when Escape or the pad's B finds no back button on the topmost screen (the home screen asks whether to quit).</summary>
    public event Action? backUnhandled;

    /// <summary>Moves the focus to <paramref name="target"/> (null: none) and shows the ring when <paramref name="visible"/>.</summary>
    public void Focus(Selectable? target, bool visible = true)
    {
        _navFocus = target;
        if (visible) focusVisible = target != null;
    }

    /// <summary>
    /// The widgets of the topmost screen in reading order (top to bottom, then left to right); the list
    /// is reused, so copy it to keep it.
    /// </summary>
    public IReadOnlyList<Selectable> ReachableWidgets() => Gather();

    private List<Selectable> Gather()
    {
        var list = _reachable ??= [];
        list.Clear();
        var w = _world ?? sceneObject.world;
        if (w == null) return list;
        var canvases = Canvas.GetCanvases(w);
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var c = canvases[i];
            if (c.isRootCanvas && c.isActiveAndEnabled) Collect(c.sceneObject, list);
        }
        var scratch = _scratch ??= [];
        scratch.Clear();
        foreach (var s in list)
        {
            if (IsReachable(s)) scratch.Add(s);
        }
        list.Clear();
        list.AddRange(scratch);
        list.Sort(ReadingOrder);
        return list;
    }

    private static void Collect(SceneObject o, List<Selectable> into)
    {
        if (!o._activeInHierarchy || o._destroyed) return;
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is CanvasGroup g && g.isActiveAndEnabled && !g.blocksRaycasts) return;
        }
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Selectable s && s is Button or Toggle && s.isActiveAndEnabled) into.Add(s);
        }
        var kids = o.transform._children;
        for (int i = 0; i < kids.Count; i++) Collect(kids[i].sceneObject, into);
    }

    /// <summary>Active, interactable, and a click at its centre would land on it.</summary>
    public bool IsReachable(Selectable s)
    {
        if (s.destroyed || !s.isActiveAndEnabled || !s.IsInteractable()) return false;
        var r = s.rectTransform.GetScreenRect();
        if (r.width <= 0f || r.height <= 0f) return false;
        return Lands(r.center, s.sceneObject);
    }

    private bool Lands(Vector2 point, SceneObject target)
    {
        var hit = Raycast(point);
        return hit != null && hit.transform.IsChildOf(target.transform);
    }

    /// <summary>An on-screen joystick can be touched, so the arrows and the pad steer rather than move the focus.</summary>
    public bool isSteering
    {
        get
        {
            var w = _world ?? sceneObject.world;
            if (w == null) return false;
            var sticks = Canvas.Registry(w).joysticks;
            for (int i = 0; i < sticks.Count; i++)
            {
                var j = sticks[i];
                if (j.destroyed || !j.isActiveAndEnabled) continue;
                var rt = j.GetComponent<RectTransform>();
                if (rt == null) continue;
                // A few points across the zone: a button over part of it does not stop the steering,
                // a pop-up's veil over all of it does.
                var r = rt.GetScreenRect();
                for (int k = 0; k < SteerProbes.Length; k++)
                {
                    var p = new Vector2(r.xMin + r.width * SteerProbes[k].X, r.yMin + r.height * SteerProbes[k].Y);
                    if (Lands(p, j.sceneObject)) return true;
                }
            }
            return false;
        }
    }

    private static readonly Vector2[] SteerProbes = [new(0.5f, 0.5f), new(0.25f, 0.3f), new(0.75f, 0.3f), new(0.25f, 0.7f), new(0.75f, 0.7f)];

    private static readonly Comparison<Selectable> ReadingOrder = static (a, b) =>
    {
        var ra = a.rectTransform.GetScreenRect();
        var rb = b.rectTransform.GetScreenRect();
        // Same row when their centres are closer than half the smaller height.
        float rowTolerance = MathF.Min(ra.height, rb.height) * 0.5f;
        float dy = ra.center.Y - rb.center.Y;
        if (MathF.Abs(dy) > rowTolerance) return dy < 0f ? -1 : 1;
        return ra.center.X.CompareTo(rb.center.X);
    };

    private void Navigate(Input input)
    {
        // The mouse took over: the ring goes, and Enter means the screen's main button again.
        if (input.GetPointerDown())
        {
            focusVisible = false;
            _navFocus = null;
        }
        if (focusedField != null || (input._keyboard != null && input._keyboard.active)) return;
        FollowScreenChange();

        bool shift = input.GetKey(Key.Shift);
        bool tab = input.GetKeyDown(Key.Tab);
        // Alt+Enter belongs to the window (full screen), not to the focused button.
        bool alt = input.GetKey(Key.Alt) || input.GetKeyDown(Key.Alt);
        bool submit = (input.GetKeyDown(Key.Enter) && !alt) || input.GetKeyDown(Key.Space) || input.GetPadButtonDown(PadButton.A);
        bool back = input.GetKeyDown(Key.Escape) || input.GetPadButtonDown(PadButton.B);
        bool start = input.GetPadButtonDown(PadButton.Start);
        var move = Vector2.Zero;
        bool arrows = input.GetKeyDown(Key.Up) || input.GetKeyDown(Key.Down) || input.GetKeyDown(Key.Left) || input.GetKeyDown(Key.Right);
        bool dpad = input.GetPadButtonDown(PadButton.DpadUp) || input.GetPadButtonDown(PadButton.DpadDown)
            || input.GetPadButtonDown(PadButton.DpadLeft) || input.GetPadButtonDown(PadButton.DpadRight);
        var stick = input.padStick;
        bool flick = false;
        if (stick.Length() < 0.3f) _stickArmed = true;
        else if (_stickArmed && stick.Length() > 0.6f)
        {
            flick = true;
            _stickArmed = false;
        }
        if (!tab && !submit && !back && !start && !arrows && !dpad && !flick) return;

        if ((arrows || dpad || flick) && !isSteering)
        {
            if (input.GetKeyDown(Key.Up) || input.GetPadButtonDown(PadButton.DpadUp)) move.Y -= 1f;
            if (input.GetKeyDown(Key.Down) || input.GetPadButtonDown(PadButton.DpadDown)) move.Y += 1f;
            if (input.GetKeyDown(Key.Left) || input.GetPadButtonDown(PadButton.DpadLeft)) move.X -= 1f;
            if (input.GetKeyDown(Key.Right) || input.GetPadButtonDown(PadButton.DpadRight)) move.X += 1f;
            // The stick is y up; screens are y down.
            if (flick) move += MathF.Abs(stick.X) > MathF.Abs(stick.Y) ? new Vector2(MathF.Sign(stick.X), 0f) : new Vector2(0f, -MathF.Sign(stick.Y));
        }

        var widgets = Gather();
        if (back)
        {
            // Drawn last is topmost: the pop-up's close button, not the one under its veil.
            Selectable? backButton = null;
            for (int i = 0; i < widgets.Count; i++)
            {
                if ((widgets[i].navigationRole & NavigationRole.Back) != 0) backButton = widgets[i];
            }
            if (backButton != null) backButton.Submit();
            else backUnhandled?.Invoke();
            return;
        }

        var current = _navFocus != null && widgets.Contains(_navFocus) ? _navFocus : null;
        if (start)
        {
            var main = DefaultOf(widgets, allowFirst: false);
            if (main != null)
            {
                Focus(main);
                main.Submit();
            }
            return;
        }
        if (submit)
        {
            var target = current ?? DefaultOf(widgets, allowFirst: !isSteering);
            if (target == null) return;
            Focus(target, visible: focusVisible);
            target.Submit();
            return;
        }
        if (widgets.Count == 0) return;
        if (tab)
        {
            int at = current != null ? widgets.IndexOf(current) : -1;
            int next = at < 0 ? (shift ? widgets.Count - 1 : 0) : (at + (shift ? widgets.Count - 1 : 1)) % widgets.Count;
            Focus(widgets[next]);
            return;
        }
        if (move != Vector2.Zero)
        {
            // The first move only shows where the focus is.
            if (current == null || !focusVisible)
            {
                Focus(current ?? DefaultOf(widgets, allowFirst: true));
                return;
            }
            var best = Nearest(widgets, current, move);
            if (best != null) Focus(best);
        }
    }

    // A pop-up opened over the focused widget (or closed with it): while the ring shows, it moves to the
    // new topmost screen's default. Checked a few times a second, not every frame.
    private void FollowScreenChange()
    {
        if (!focusVisible || _world == null || _world.frameCount % 6 != 0) return;
        if (_navFocus != null && IsReachable(_navFocus)) return;
        var widgets = Gather();
        _navFocus = isSteering ? DefaultOf(widgets, allowFirst: false) : DefaultOf(widgets, allowFirst: true);
    }

    /// <summary>The screen's default widget, else (when allowed) the first in reading order that is not a back button.</summary>
    private static Selectable? DefaultOf(IReadOnlyList<Selectable> widgets, bool allowFirst)
    {
        for (int i = 0; i < widgets.Count; i++)
        {
            if ((widgets[i].navigationRole & NavigationRole.Default) != 0) return widgets[i];
        }
        if (!allowFirst) return null;
        for (int i = 0; i < widgets.Count; i++)
        {
            if ((widgets[i].navigationRole & NavigationRole.Back) == 0) return widgets[i];
        }
        return widgets.Count > 0 ? widgets[0] : null;
    }

    /// <summary>The widget nearest in <paramref name="direction"/> (screen y down), sideways distance counting double.</summary>
    private static Selectable? Nearest(IReadOnlyList<Selectable> widgets, Selectable from, Vector2 direction)
    {
        var origin = from.rectTransform.GetScreenRect().center;
        var dir = Vector2.Normalize(direction);
        Selectable? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < widgets.Count; i++)
        {
            var w = widgets[i];
            if (w == from) continue;
            var d = w.rectTransform.GetScreenRect().center - origin;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            float across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            float score = along + 2f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = w;
            }
        }
        return best;
    }
}
