/*
 * Passes the name of each engine callback it overrides to one helper, which appends it to a list
 * supplied by the test.
 */
using Engine;

namespace Engine.Tests;

// Writes each moment it sees, with its object's name, into a shared list.
public class Recorder : Behaviour
{
    public List<string>? log;
    public string label = "";

    /// <summary>
    /// With label "a" Awake is stored as "a.Awake", with no label as "Awake". While log is null,
    /// moments are dropped.
    /// </summary>
    private void Note(string moment) => log?.Add(label.Length > 0 ? $"{label}.{moment}" : moment);

    protected override void Awake() => Note("Awake");
    protected override void Start() => Note("Start");
    protected override void OnEnable() => Note("OnEnable");
    protected override void OnDisable() => Note("OnDisable");
    protected override void Update() => Note("Update");
    protected override void FixedUpdate() => Note("FixedUpdate");
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void OnDestroy() => Note("OnDestroy");
}
