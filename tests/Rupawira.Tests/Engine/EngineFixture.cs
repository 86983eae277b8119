/*
 * Gives the engine tests a headless host with scenes built from delegates, and a component that
 * records what the engine does to it. Host registers the scenes in the given order and loads the
 * first before returning, so variables assigned in its build delegate are ready for use. Tests
 * then drive frames by hand and read Probe.Calls.
 */
using Rupawira.Engine;
using Rupawira.Engine.Hosting;

namespace Rupawira.Tests.Engine;

/// A headless engine over scenes that a test builds itself.
internal static class EngineFixture
{
    public static HeadlessHost Host(params (string Name, Action<Scene> Build)[] scenes) => Host(null, scenes);

    public static HeadlessHost Host(PreferenceStore? prefs, params (string Name, Action<Scene> Build)[] scenes)
    {
        var catalog = new SceneCatalog();
        foreach (var (name, build) in scenes) catalog.Add(name, build);
        // The fixed seed makes random draws repeatable, and the folders come from TestFolders.
        var host = new HeadlessHost(services => new GameEngine(new EngineOptions { Host = services, Scenes = catalog, Prefs = prefs, Random = new SeededRandom(7), PersistentDataPath = TestFolders.New(), TemporaryCachePath = TestFolders.New("cache") }));
        host.Engine.LoadSceneNow(0);
        return host;
    }
}

/// Records what happens to it, for the engine tests.
internal sealed class Probe : Component
{
    /// <summary>
    /// Holds calls in the order they happened; Update is left out and only runs OnUpdate.
    /// </summary>
    public readonly List<string> Calls = new();
    public Action? OnUpdate;

    protected internal override void Awake() => Calls.Add("Awake");
    protected internal override void OnEnable() => Calls.Add("OnEnable");
    protected internal override void Start() => Calls.Add("Start");
    protected internal override void Update() => OnUpdate?.Invoke();
    protected internal override void OnDisable() => Calls.Add("OnDisable");

    /// <summary>
    /// Tests match on the "Ping" prefix, and one reads the time from the fifth character on, so
    /// keep this format.
    /// </summary>
    public void Ping() => Calls.Add($"Ping@{Engine.Time:0.00}");
    public void Pong() => Calls.Add("Pong");
    public void Tick() => Calls.Add("Tick");
    public void Say(string word) => Calls.Add(word);
    public void Boom() => throw new InvalidOperationException("boom");

    public System.Collections.IEnumerator WaitThenPing()
    {
        yield return new WaitForSeconds(1f);
        Ping();
    }
}
