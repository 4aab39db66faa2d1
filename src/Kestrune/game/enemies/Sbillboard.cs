using Kestrune.Engine;

namespace Kestrune;

/// <summary>Keeps an object facing the way the camera (or a chosen node) faces, after every frame's updates.</summary>
public class Sbillboard : KRBehaviour
{
    public bool useCumtomCam;
    public Transform? customCam;

    [NotCopied] protected Transform? _targetCam;

    protected override void Awake()
    {
        base.Awake();
        if (useCumtomCam && customCam != null && !customCam.destroyed) _targetCam = customCam;
        else _targetCam = (cam?.krCamera ?? Camera.main)?.transform;
    }

    protected override void LateUpdate() => LookAtCam();

    /// <summary>Turns the object to face the way the target faces.</summary>
    public void LookAtCam()
    {
        var t = _targetCam;
        if (t == null || t.destroyed) return;
        transform.LookAt(transform.position + t.forward);
    }
}
