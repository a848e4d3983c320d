using Glimvector.Engine;
using Glimvector.Engine.Audio;
using Glimvector.Engine.Input;
using Glimvector.Engine.UI;
using Glimvector.Game.Level;
using Glimvector.Game.Scenes;

namespace Glimvector.Game.Frontend;

/// <summary>
/// The level select: one button per level under <see cref="container"/>, with its icon when the level is open
/// ("SavedQuest" at least its index) and the lock image when not. An open level's button stores its index under
/// <see cref="levelKey"/> and loads the loading screen; a locked one only says so. The back key returns to the garage.
/// </summary>
public sealed class CLManager : Behaviour
{
    /// <summary>Buttons beyond this index are never given the lock image.</summary>
    public const int LastLevel = 9;

    public int level;
    public string levelKey = SavedKeys.Quest;
    public Sprite[] levelIcons = [];
    public GameObject container = null!;
    public Sprite? lockImage;
    public AudioClip? sound_touch;

    /// <summary>Where a locked level's button says how to open it (our screen's addition; may be absent).</summary>
    public Label? lockedNote;

    private AudioSource? audio;

    protected override void Start()
    {
        Time.TimeScale = 1f;
        Debug.Log(gameplay.count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        audio = GetComponent<AudioSource>();
        var store = Runtime.Store;
        level = store.GetInt(levelKey);
        var buttons = container.Transform;
        for (int i = 0; i < buttons.ChildCount; i++)
        {
            var image = buttons.GetChild(i).GameObject.GetComponent<Image>();
            if (image is null)
            {
                continue;
            }
            if (i <= store.GetInt(SavedKeys.SavedQuest) && i < levelIcons.Length)
            {
                image.Sprite = levelIcons[i];
            }
            if (i <= LastLevel && i > store.GetInt(SavedKeys.SavedQuest))
            {
                image.Sprite = lockImage;
            }
        }
    }

    protected override void Update()
    {
        // A press, not a hold: the garage must not take the same press as its own back key.
        if (Runtime.App.HasBackKey && Input.GetKeyDown(Key.Back))
        {
            Runtime.Scenes.LoadScene(GameScenes.Garage);
        }
    }

    public void setLevel(int selectedLevel)
    {
        Play_ButtonClickSound();
        int open = Runtime.Store.GetInt(SavedKeys.SavedQuest);
        if (open < selectedLevel)
        {
            Debug.Log("Level locked");
            if (lockedNote is not null)
            {
                lockedNote.Text = $"Level {selectedLevel + 1} is locked. Win level {open + 1} to open the next one.";
            }
            return;
        }
        Runtime.Store.SetInt(levelKey, selectedLevel);
        Runtime.Scenes.LoadScene(GameScenes.Loading);
    }

    public void Play_ButtonClickSound() => audio?.PlayOneShot(sound_touch, 0.7f);
}
