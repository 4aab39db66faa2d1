using System.Numerics;
using Kestrune.Engine;
using Kestrune.Engine.Tweening;

namespace Kestrune;

/// <summary>
/// Turns the joystick heading into a speed and a turn of the player's body, once per physics step:
/// speed builds up while the stick is held and bleeds off when it is let go, scaled by the speed
/// curve at the stick's deflection, and the heading turns by at most <see cref="SPEED_ROTATION"/> a step.
/// </summary>
public class PlayerController : KRBehaviour
{
    public static float JOYSTICK_DEADZONE = 0.15f;
    public static float SPEED_ROTATION = 15f;
    public static float SPEED_ACCELERATION = 0.5f;

    /// <summary>Top speed in units per second; the level reset sets 9, or 15 with the speed gift.</summary>
    public float RUN_SPEED = 5f;

    /// <summary>Stick deflection (0 to 1) to speed and animation factor.</summary>
    public AnimationCurve speedCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);

    private float _speed;
    private bool _isMoving;
    private float _rotationY;
    private float _joystickMagnitude = 1f;

    [NotCopied] private AnimationManager? _animationManager;
    [NotCopied] private Rigidbody? _rb;

    public float speed
    {
        get => _speed;
        set => _speed = value;
    }

    public bool isMoving => _isMoving;
    public float rotationY => _rotationY;
    public float joystickMagnitude => _joystickMagnitude;

    protected override void Awake()
    {
        base.Awake();
        _rb = GetComponent<Rigidbody>();
        _joystickMagnitude = 1f;
        _animationManager = GetComponent<AnimationManager>();
        _animationManager?.Init();
    }

    private AnimationManager? animationManager =>
        _animationManager != null && !_animationManager.destroyed ? _animationManager : (_animationManager = GetComponent<AnimationManager>());

    public void Move(float angle, float x, float y)
    {
        _rotationY = angle;
        _isMoving = true;
        var m = MathF.Sqrt(x * x + y * y);
        if (!float.IsFinite(m) || m < JOYSTICK_DEADZONE) m = 0f;
        _joystickMagnitude = MathF.Min(m, 1f);
        animationManager?.RunAnimation(_joystickMagnitude > JOYSTICK_DEADZONE);
    }

    public void Release()
    {
        _isMoving = false;
        animationManager?.RunAnimation(false);
        _joystickMagnitude = 1f;
    }

    public void Reset()
    {
        animationManager?.Reset();
        _isMoving = false;
        _joystickMagnitude = 1f;
        transform.KillTweens();
    }

    protected override void FixedUpdate()
    {
        var g = game;
        if (g == null || g.state != Game.States.Playing) return;
        var flow = g.fullGameController;
        if (flow != null && !flow.playerCanMove) return;
        Step(sceneObject.world?.fixedDeltaTime ?? 0.02f);
    }

    /// <summary>One movement step of <paramref name="dt"/> seconds (the physics step).</summary>
    public void Step(float dt)
    {
        _speed += _isMoving ? SPEED_ACCELERATION : -3f * SPEED_ACCELERATION;
        var factor = speedCurve != null ? speedCurve.Evaluate(_joystickMagnitude) : 1f;
        _speed = factor * Math.Clamp(_speed, 0f, RUN_SPEED);

        var anim = animationManager;
        if (anim != null)
        {
            anim.SetMagnitude(_joystickMagnitude);
            anim.SetSpeed(factor);
        }

        if (_speed == 0f) return;
        var target = Rotations.Euler(0f, _rotationY, 0f);
        var body = _rb != null && !_rb.destroyed && _rb.isActiveAndEnabled ? _rb : null;
        if (body != null)
        {
            body.MovePosition(body.position + transform.forward * (_speed * dt));
            body.MoveRotation(Rotations.RotateTowards(body.rotation, target, SPEED_ROTATION));
        }
        else
        {
            transform.position += transform.forward * (_speed * dt);
            transform.rotation = Rotations.RotateTowards(transform.rotation, target, SPEED_ROTATION);
        }
    }
}
