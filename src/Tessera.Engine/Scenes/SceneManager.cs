namespace Tessera.Engine;

/// <summary>
/// Scenes by name. A scene is a recipe that creates its objects. Loading one takes effect at the end of
/// the frame: every object that does not survive scene changes is destroyed, then the new scene is built.
/// </summary>
public sealed class SceneManager
{
    private readonly GameHost host;
    private readonly Dictionary<string, Action> scenes = new(StringComparer.Ordinal);
    private string? requested;

    internal SceneManager(GameHost host) => this.host = host;

    public string ActiveSceneName { get; private set; } = "";

    /// <summary>Raised after a scene has been built, with its name.</summary>
    public event Action<string>? SceneLoaded;

    public void Register(string name, Action build) => scenes[name] = build;

    public bool Exists(string name) => scenes.ContainsKey(name);

    /// <summary>Asks for a scene change at the end of this frame.</summary>
    public void LoadScene(string name)
    {
        if (!scenes.ContainsKey(name))
        {
            host.Log.Error("No scene named " + name);
            return;
        }
        requested = name;
    }

    internal bool HasRequest => requested is not null;

    /// <summary>Builds the scene right away (the first scene, before the first frame).</summary>
    public void LoadSceneNow(string name)
    {
        requested = name;
        ApplyRequest();
    }

    internal void ApplyRequest()
    {
        if (requested is not { } name) return;
        requested = null;
        host.DestroySceneObjects();
        ActiveSceneName = name;
        try { scenes[name](); }
        catch (Exception e) { host.LogBehaviourException(e, "building scene " + name); }
        SceneLoaded?.Invoke(name);
    }
}
