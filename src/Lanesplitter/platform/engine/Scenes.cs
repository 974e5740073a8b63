namespace Lanesplitter.Engine;

/// <summary>A loaded scene: the name it was loaded by.</summary>
public readonly record struct Scene(string name, int buildIndex);

/// <summary>Maps scene names to builders; one builder may serve several names.</summary>
public sealed class SceneRegistry
{
    readonly List<string> names = new();
    readonly Dictionary<string, Action<Runtime>> builders = new();

    public void Register(string name, Action<Runtime> builder)
    {
        if (!builders.ContainsKey(name)) names.Add(name);
        builders[name] = builder;
    }

    public bool Has(string name) => builders.ContainsKey(name);
    public Action<Runtime> Get(string name) => builders[name];
    public int IndexOf(string name) => names.IndexOf(name);
    public IReadOnlyList<string> Names => names;
}

/// <summary>A background scene load; it completes a few frames after it was asked for.</summary>
public sealed class AsyncOperation : IYieldInstruction
{
    public bool isDone { get; internal set; }
    public float progress { get; internal set; }
    public bool allowSceneActivation = true;
    public bool keepWaiting => !isDone;
}

/// <summary>Class-wide scene loading as the game's components call it. Loads apply at the end of the frame.</summary>
public static class SceneManager
{
    public static void LoadScene(string name) => Runtime.Require.RequestScene(name);

    public static void LoadScene(int buildIndex)
    {
        var rt = Runtime.Require;
        if (buildIndex < 0 || buildIndex >= rt.Scenes.Names.Count)
        {
            rt.Log.Error($"Scene with build index {buildIndex} couldn't be loaded.");
            return;
        }
        rt.RequestScene(rt.Scenes.Names[buildIndex]);
    }

    /// <summary>Loads in the background: the scene arrives a few frames later (a helper object drives it).</summary>
    public static AsyncOperation LoadSceneAsync(string name)
    {
        var rt = Runtime.Require;
        var op = new AsyncOperation();
        if (!rt.Scenes.Has(name))
        {
            rt.Log.Error($"Scene '{name}' couldn't be loaded because it has not been added to the build settings or the scene name is wrong.");
            op.isDone = true;
            return op;
        }
        var go = new GameObject("[async scene load]");
        Component.DontDestroyOnLoad(go);
        var loader = go.AddComponent<AsyncSceneLoader>();
        loader.sceneName = name;
        loader.op = op;
        return op;
    }

    public static Scene GetActiveScene() => Runtime.Require.ActiveScene;
}

/// <summary>Drives a background load: a few frames of progress, then the load itself.</summary>
internal sealed class AsyncSceneLoader : Behaviour
{
    public string sceneName = "";
    public AsyncOperation op = null!;
    int frames;
    const int FramesToLoad = 3;

    public override void Update()
    {
        if (op.isDone) return;
        frames++;
        op.progress = Math.Min(0.9f, frames / (float)FramesToLoad * 0.9f);
        if (frames >= FramesToLoad && op.allowSceneActivation)
        {
            gameObject.runtime.RequestScene(sceneName);
            gameObject.runtime.SceneLoaded += Done;
        }
    }

    void Done(Scene s)
    {
        gameObject.runtime.SceneLoaded -= Done;
        op.progress = 1f;
        op.isDone = true;
        Destroy(gameObject);
    }
}
