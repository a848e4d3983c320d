namespace Glimvector.Engine;

/// <summary>Progress of a background (additive) scene load: 0 to 0.9 while building, 1 once the scene is live.</summary>
public sealed class SceneLoad : IWait
{
    internal SceneLoad(string name) => SceneName = name;

    public string SceneName { get; }

    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    public Scene? Scene { get; internal set; }

    internal IEnumerator<float>? Stages { get; set; }

    void IWait.Begin(Routine routine, Runtime runtime)
    {
    }

    bool IWait.KeepWaiting(Routine routine, Runtime runtime) => !IsDone;
}
