using System.Numerics;
using Kestrune.Engine;

namespace Kestrune;

/// <summary>
/// The finish line: its ring spins, and when the player crosses the "End" volume (the player's contact
/// stops the tank and wins the level) the confetti is shown, which plays it.
/// </summary>
public class FinishLine : KRBehaviour, IFinishConfetti
{
    /// <summary>Confetti effects, hidden until the line is crossed.</summary>
    public SceneObject[] confetti = [];

    /// <summary>A decorative ring spinning about its own forward axis.</summary>
    public Transform? torus;

    /// <summary>The ring's spin in degrees per second.</summary>
    public float rotSpeed = 35f;

    protected override void Update()
    {
        var t = torus;
        if (t == null || t.destroyed) return;
        t.Rotate(Vector3.UnitZ, rotSpeed * Time.deltaTime, Space.Self);
    }

    /// <summary>Shows every confetti effect.</summary>
    public void ActivateConfetti()
    {
        var list = confetti;
        for (var i = 0; i < list.Length; i++)
        {
            var o = list[i];
            if (o != null && !o.destroyed) o.SetActive(true);
        }
    }
}
