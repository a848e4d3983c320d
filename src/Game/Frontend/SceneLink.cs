using Glimvector.Engine;
using Glimvector.Engine.Audio;

namespace Glimvector.Game.Frontend;

/// <summary>An on-screen way to a scene, for what a screen otherwise reaches by its back key.</summary>
public sealed class SceneLink : Behaviour
{
    public string Scene = "";
    public AudioSource? Audio;
    public AudioClip? Sound;

    public void Open()
    {
        if (Audio is not null && Sound is not null)
        {
            Audio.PlayOneShot(Sound, 0.7f);
        }
        Runtime.Scenes.LoadScene(Scene);
    }
}
