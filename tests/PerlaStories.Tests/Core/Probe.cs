/*
 * Keeps engine callbacks as plain strings in one list, in order of arrival, so a test can check
 * which ones ran and in what sequence.
 */
using PerlaStories.Platform;

namespace PerlaStories.Tests.Core;

/// <summary>A behaviour that writes down every callback it receives, with the game time.</summary>
internal sealed class Probe : Behaviour
{
    public List<string> Calls { get; } = [];

    public int Count(string call) => Calls.Count(c => c == call);

    /// <summary>
    /// Adds the game time to the entry; Count compares whole strings, so Count("Ping") does not
    /// find these.
    /// </summary>
    public void Ping() => Calls.Add("Ping@" + Engine.Time.Now.ToString("0.000"));

    public void Tick() => Calls.Add("Tick");

    protected override void Awake() => Calls.Add("Awake");

    protected override void OnEnable() => Calls.Add("OnEnable");

    protected override void OnDisable() => Calls.Add("OnDisable");

    protected override void Start() => Calls.Add("Start");

    protected override void Update() => Calls.Add("Update");

    protected override void FixedUpdate() => Calls.Add("FixedUpdate");

    protected override void LateUpdate() => Calls.Add("LateUpdate");

    protected override void OnDestroy() => Calls.Add("OnDestroy");
}
