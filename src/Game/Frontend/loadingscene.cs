using System.Collections;
using System.Globalization;
using Glimvector.Engine;
using Glimvector.Engine.UI;
using Glimvector.Game.Scenes;

namespace Glimvector.Game.Frontend;

#pragma warning disable CS8981 // The game's given class name is all lower case.

/// <summary>
/// The loading screen: adds the level scene to this one in the background and shows the load's true progress
/// (the bar, the number, the second background from 40 %); the display goes once the level is live.
/// </summary>
public sealed class loadingscene : Behaviour
{
    /// <summary>A background load reports at most this much until it is done.</summary>
    public const float LoadedShare = 0.9f;

    /// <summary>From this share on the second background shows.</summary>
    public const float SecondImageFrom = 0.4f;

    public GameObject loadobj = null!;
    public string levelName = "";
    public Slider progressSlider = null!;
    public Label progressText = null!;
    public Sprite? loadingSecondImage;
    public GameObject panel = null!;

    protected override void Start() => StartRoutine(LoadLevel());

    private IEnumerator LoadLevel()
    {
        levelName = GameScenes.MainScene;
        var load = Runtime.Scenes.LoadSceneAdditiveAsync(levelName);
        while (!load.IsDone)
        {
            Show(load.Progress);
            yield return null;
        }
        yield return null;
        Debug.Log("Loading complete");
        loadobj.SetActive(false);
    }

    /// <summary>One frame's display of a load at <paramref name="progress"/> (0 to 0.9 while it runs).</summary>
    internal void Show(float progress)
    {
        float fraction = Math.Clamp(progress / LoadedShare, 0f, 1f);
        progressSlider.Value = fraction;
        if (progressSlider.Value >= SecondImageFrom && panel.GetComponent<Image>() is { } background)
        {
            background.Sprite = loadingSecondImage;
        }
        progressText.Text = (fraction * 100f).ToString(CultureInfo.InvariantCulture);
    }
}
