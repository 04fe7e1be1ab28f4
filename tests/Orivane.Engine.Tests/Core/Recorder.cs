/*
 * Gives tests a call trace they can compare whole: an entry is the label, a dot and the method
 * name, such as "r.Awake".
 */
using Orivane.Engine;

namespace Orivane.Engine.Tests.Core;

/// <summary>A component that writes each lifecycle call it receives to a shared log.</summary>
internal sealed class Recorder : Component
{
    /// <summary>
    /// AddComponent on an active object runs Awake and OnEnable before the caller can assign a
    /// list, so those two land in this one.
    /// </summary>
    public List<string> log = [];
    public string label = "r";

    protected internal override void Awake() => log.Add($"{label}.Awake");
    protected internal override void OnEnable() => log.Add($"{label}.OnEnable");
    protected internal override void Start() => log.Add($"{label}.Start");
    protected internal override void FixedUpdate() => log.Add($"{label}.FixedUpdate");
    protected internal override void Update() => log.Add($"{label}.Update");
    protected internal override void LateUpdate() => log.Add($"{label}.LateUpdate");
    protected internal override void OnDisable() => log.Add($"{label}.OnDisable");
    protected internal override void OnDestroy() => log.Add($"{label}.OnDestroy");
}
