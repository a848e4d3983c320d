using Glimvector.Engine;
using Glimvector.Engine.Audio;

namespace Glimvector.Game.Frontend;

/// <summary>An on-screen way to a scene, for what a screen otherwise reaches by its back key.</summary>
public sealed class SceneLink : Behaviour
{
    public string scene = "";
    public AudioSource? audio;
    public AudioClip? sound_touch;

    public void open()
    {
        if (audio is not null && sound_touch is not null)
        {
            audio.PlayOneShot(sound_touch, 0.7f);
        }
        Runtime.Scenes.LoadScene(scene);
    }
}
