namespace Tessera.Engine;

/// <summary>
/// Scenes by name. A scene is a recipe that creates its objects, either from nothing or from an argument
/// handed to the load (what the scene needs, so that nothing has to be left in process-wide state for it).
/// Loading one takes effect at the end of the frame: every object that does not survive scene changes is
/// destroyed, then the new scene is built.
/// </summary>
public sealed class SceneManager
{
    private readonly GameHost host;
    private readonly Dictionary<string, Recipe> scenes = new(StringComparer.Ordinal);
    private (string Name, object? Argument)? requested;

    internal SceneManager(GameHost host) => this.host = host;

    public string ActiveSceneName { get; private set; } = "";

    /// <summary>The argument the active scene was built with (null for a scene without one).</summary>
    public object? ActiveSceneArgument { get; private set; }

    /// <summary>Raised after a scene has been built, with its name.</summary>
    public event Action<string>? SceneLoaded;

    public void Register(string name, Action build) => scenes[name] = new Recipe(_ => build(), null, null);

    /// <summary>
    /// A scene built from an argument of type <typeparamref name="TArg"/>. Loaded by name alone, it is built
    /// from what <paramref name="byName"/> gives at the time of the load.
    /// </summary>
    public void Register<TArg>(string name, Action<TArg> build, Func<TArg> byName) where TArg : class =>
        scenes[name] = new Recipe(argument => build((TArg)argument!), typeof(TArg), byName);

    public bool Exists(string name) => scenes.ContainsKey(name);

    /// <summary>Asks for a scene change at the end of this frame.</summary>
    public void LoadScene(string name)
    {
        if (!scenes.TryGetValue(name, out Recipe? recipe))
        {
            host.Log.Error("No scene named " + name);
            return;
        }
        requested = (name, recipe.ByName?.Invoke());
    }

    /// <summary>Asks for a scene change at the end of this frame, the scene built from <paramref name="argument"/>.</summary>
    public void LoadScene<TArg>(string name, TArg argument) where TArg : class
    {
        if (!scenes.TryGetValue(name, out Recipe? recipe))
        {
            host.Log.Error("No scene named " + name);
            return;
        }
        if (recipe.ArgumentType is not { } type || !type.IsInstanceOfType(argument))
        {
            host.Log.Error("The scene " + name + " is not built from a " + typeof(TArg).Name);
            return;
        }
        requested = (name, argument);
    }

    internal bool HasRequest => requested is not null;

    /// <summary>Builds the scene right away (the first scene, before the first frame).</summary>
    public void LoadSceneNow(string name)
    {
        LoadScene(name);
        ApplyRequest();
    }

    /// <summary>Builds the scene from <paramref name="argument"/> right away.</summary>
    public void LoadSceneNow<TArg>(string name, TArg argument) where TArg : class
    {
        LoadScene(name, argument);
        ApplyRequest();
    }

    internal void ApplyRequest()
    {
        if (requested is not var (name, argument)) return;
        requested = null;
        host.DestroySceneObjects();
        ActiveSceneName = name;
        ActiveSceneArgument = argument;
        try { scenes[name].Build(argument); }
        catch (Exception e) { host.LogBehaviourException(e, "building scene " + name); }
        SceneLoaded?.Invoke(name);
    }

    private sealed record Recipe(Action<object?> Build, Type? ArgumentType, Func<object>? ByName);
}
