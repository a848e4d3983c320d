using System.Collections;
using Glimvector.Engine;
using Glimvector.Game.Scenes;

namespace Glimvector.Game.Frontend;

/// <summary>The launch scene's timer: after <see cref="startGameAfterSec"/> seconds it loads the main menu, whatever happens meanwhile.</summary>
public sealed class VideoLogoC : Behaviour
{
    public float startGameAfterSec = 5f;

    protected override void Start() => StartRoutine(LoadMenu());

    private IEnumerator LoadMenu()
    {
        yield return new WaitForSeconds(startGameAfterSec);
        Runtime.Scenes.LoadScene(GameScenes.MainMenu);
    }
}
