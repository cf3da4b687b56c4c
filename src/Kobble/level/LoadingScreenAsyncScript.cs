using System.Collections;
using Kobble.Platform.Nodes;
using Kobble.Platform.Scenes;
using Kobble.Platform.UI;

namespace Kobble.Level;

/// <summary>
/// The full-screen progress panel every scene change goes through. The caller makes the panel's node active and
/// calls <see cref="StartLoading"/>: the scene is built in the background while the current one runs on, and the
/// bar shows the load's progress, full at 0.9 (the point where the new scene is ready to replace this one).
/// </summary>
public sealed class LoadingScreenAsyncScript : Behaviour
{
    public Image? fillImage;

    /// <summary>Shown over the current scene when the load fails; the panel itself closes.</summary>
    public SceneNode? FailedMessage;

    [NonSerialized] SceneLoadOperation? _operation;

    /// <summary>The load in progress, if any.</summary>
    public SceneLoadOperation? Operation => _operation;

    public void StartLoading(int sceneBuildIndex) => StartRoutine(LoadAsynchronously(sceneBuildIndex));

    IEnumerator LoadAsynchronously(int sceneBuildIndex)
    {
        var operation = _operation = Runtime.LoadSceneAsync(sceneBuildIndex);
        while (!operation.IsDone)
        {
            if (fillImage.IsAlive()) fillImage.FillAmount = Math.Clamp(operation.Progress / 0.9f, 0f, 1f);
            yield return null;
        }
        if (!operation.Failed) yield break;
        // the scene could not be made (the log says why): the player stays where they were, told so
        if (FailedMessage.IsAlive()) FailedMessage.SetActive(true);
        Node.SetActive(false);
    }

    /// <summary>Shows a loading panel and starts loading a scene on it (what every "leave this scene" button does).</summary>
    public static void Open(SceneNode? loadingScreen, int sceneBuildIndex)
    {
        if (!loadingScreen.IsAlive()) return;
        loadingScreen.SetActive(true);
        var loader = loadingScreen.GetBehaviour<LoadingScreenAsyncScript>();
        if (loader.IsAlive()) loader.StartLoading(sceneBuildIndex);
    }
}
