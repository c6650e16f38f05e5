namespace Copperhead.Engine.Core;

/// <summary>The running engine's scenes (<c>engine.Scenes</c>), for the game's code.</summary>
public static class Scenes
{
    private static SceneManager Manager => EngineLoop.Current.Scenes;

    /// <inheritdoc cref="SceneManager.ActiveScene"/>
    public static Scene ActiveScene => Manager.ActiveScene;

    /// <inheritdoc cref="SceneManager.BuildCount"/>
    public static int BuildCount => Manager.BuildCount;

    /// <inheritdoc cref="SceneManager.GetBuildName"/>
    public static string? GetBuildName(int index) => Manager.GetBuildName(index);

    /// <inheritdoc cref="SceneManager.GetBuildIndex"/>
    public static int GetBuildIndex(string name) => Manager.GetBuildIndex(name);

    /// <inheritdoc cref="SceneManager.LoadScene(int)"/>
    public static void LoadScene(int buildIndex) => Manager.LoadScene(buildIndex);

    /// <inheritdoc cref="SceneManager.LoadScene(string)"/>
    public static void LoadScene(string name) => Manager.LoadScene(name);

    /// <inheritdoc cref="SceneManager.LoadSceneAsync(int)"/>
    public static SceneLoadOperation? LoadSceneAsync(int buildIndex) => Manager.LoadSceneAsync(buildIndex);

    /// <inheritdoc cref="SceneManager.LoadSceneAsync(string)"/>
    public static SceneLoadOperation? LoadSceneAsync(string name) => Manager.LoadSceneAsync(name);
}
