/*
 * Appends a "label.Method" line to one static list per callback, so the call order across several
 * components reads as a single sequence.
 */
using Kestrune.Engine;

namespace Kestrune.Engine.Tests.Scene;

/// <summary>Records every lifecycle call into a shared journal, tagged with its name.</summary>
internal class Probe : Behaviour
{
    /// <summary>
    /// Static, so entries outlive a world and pile up until someone clears the list.
    /// </summary>
    public static readonly List<string> Journal = [];
    /// <summary>
    /// Read at the moment of each call; changing it affects later entries only.
    /// </summary>
    public string label = "p";

    protected internal override void Awake() => Journal.Add($"{label}.Awake");
    protected internal override void OnEnable() => Journal.Add($"{label}.OnEnable");
    protected internal override void Start() => Journal.Add($"{label}.Start");
    protected internal override void Update() => Journal.Add($"{label}.Update");
    protected internal override void FixedUpdate() => Journal.Add($"{label}.FixedUpdate");
    protected internal override void LateUpdate() => Journal.Add($"{label}.LateUpdate");
    protected internal override void OnDisable() => Journal.Add($"{label}.OnDisable");
    protected internal override void OnDestroy() => Journal.Add($"{label}.OnDestroy");
}
