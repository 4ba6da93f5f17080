using Kiln.Core;

namespace Kiln.Tests.TestSupport;

/// <summary>Writes every lifecycle call into a journal as "object.Hook".</summary>
public class Probe : Behaviour
{
    public static readonly List<string> Journal = new();

    /// <summary>Extra work for a test to do inside Update.</summary>
    public Action<Probe>? OnUpdate;

    /// <summary>The hooks one object's probes saw, in order; FixedUpdate only when asked, since its count depends on frame length.</summary>
    public static List<string> For(string objectName, bool withFixed = false) =>
        Journal.Where(e => e.StartsWith(objectName + ".", StringComparison.Ordinal))
            .Select(e => e[(objectName.Length + 1)..])
            .Where(h => withFixed || h != "FixedUpdate")
            .ToList();

    protected override void Awake() => Journal.Add(name + ".Awake");
    protected override void OnEnable() => Journal.Add(name + ".OnEnable");
    protected override void Start() => Journal.Add(name + ".Start");
    protected override void FixedUpdate() => Journal.Add(name + ".FixedUpdate");

    protected override void Update()
    {
        Journal.Add(name + ".Update");
        OnUpdate?.Invoke(this);
    }

    protected override void LateUpdate() => Journal.Add(name + ".LateUpdate");
    protected override void OnDisable() => Journal.Add(name + ".OnDisable");
    protected override void OnDestroy() => Journal.Add(name + ".OnDestroy");
    protected override void OnApplicationPause(bool paused) => Journal.Add($"{name}.OnApplicationPause({paused})");
    protected override void OnApplicationQuit() => Journal.Add(name + ".OnApplicationQuit");
}
