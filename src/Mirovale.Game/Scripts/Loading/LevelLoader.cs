using System.Collections;
using Mirovale.Engine;

namespace Mirovale.Game;

/// <summary>
/// Adds and removes the battle scenes (1: basic mode, 2: gate mode) on top of the home scene. Loads
/// and unloads are polled once per frame; nothing waits on them. While a battle scene loads, the
/// loading screen shows its progress over the home view.
/// </summary>
public class LevelLoader : MonoSingleton<LevelLoader>
{
    /// <summary>The battle scene loaded last; the callers that start a battle set it right after asking for the load.</summary>
    public int currentScene = 1;
    public GameObject? loadingScreen;
    public LoadingBar? slider;
    /// <summary>True from the load request until the loading screen closes.</summary>
    public bool isLoading;

    /// <summary>Adds a battle scene, removing the one being left first.</summary>
    public void LoadLevel(int sceneIndex)
    {
        if (SceneManager.sceneCount > 1) SceneManager.UnloadSceneAsync(currentScene);
        UIMainMenu.Instance?.ShowCamera(false);
        StartCoroutine(LoadAsynchronously(sceneIndex));
    }

    /// <summary>Removes a battle scene and brings the home view back.</summary>
    public void UnLoadLevel(int sceneIndex)
    {
        UIMainMenu.Instance?.ShowCamera(true);
        StartCoroutine(UnloadAsynchronously(sceneIndex));
    }

    private IEnumerator LoadAsynchronously(int sceneIndex)
    {
        var op = SceneManager.LoadSceneAsync(sceneIndex, LoadSceneMode.Additive);
        if (op is null) yield break; // not a scene of this game; the registry logged it
        isLoading = true;
        if (loadingScreen != null) loadingScreen.SetActive(true);
        if (slider != null) slider.value = 0f;
        while (!op.isDone)
        {
            if (slider != null) slider.value = op.progress;
            yield return null;
        }
        if (slider != null) slider.value = 1f;
        // Real time: a battle asked for while the game is paused must not leave the screen up.
        yield return new WaitForSecondsRealtime(0.1f);
        if (loadingScreen != null) loadingScreen.SetActive(false);
        isLoading = false;
    }

    private static IEnumerator UnloadAsynchronously(int sceneIndex)
    {
        var op = SceneManager.UnloadSceneAsync(sceneIndex);
        if (op is null) yield break;
        while (!op.isDone) yield return null;
    }

    /// <summary>Three-digit padding: 7 gives "007", 42 gives "042", 123 gives "123".</summary>
    public string MordifyNumber(int input) => ThreeDigits(input);

    /// <summary>"00" before numbers below 10, "0" before numbers below 100, nothing before larger ones.</summary>
    public static string ThreeDigits(int input)
    {
        var digits = input.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (input < 10) return "00" + digits;
        if (input < 100) return "0" + digits;
        return digits;
    }
}
