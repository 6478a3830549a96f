using Korvo.Game.Ludo.Lobby;
using Korvo.Platform.Scene;
using Korvo.Platform.Services;

namespace Korvo.Game.Screens;

/// <summary>The objects every screen carries: the sound set with its music source, and the loading overlay.</summary>
public static class SharedObjects
{
    public const float MusicVolume = 0.8f;

    /// <summary>
    /// Adds "Music" (the looping music source, playing when <paramref name="music"/> is set) with its child
    /// "SoundManager" (the effects source and the clips).
    /// </summary>
    public static SoundManager AddSound(Node root, bool music, AudioService? audio = null)
    {
        audio ??= ClientServices.Platform.Audio;
        var musicNode = root.AddChild("Music");
        var musicSource = audio.CreateSource();
        musicSource.Clip = SoundClips.Get(audio, SoundClips.Music);
        musicSource.Loop = true;
        musicSource.Volume = MusicVolume;
        musicSource.PlayOnEnable = true;
        musicSource.Enabled = false;
        musicNode.AddComponent<AudioPlayer>(p =>
        {
            p.Source = musicSource;
            p.Enabled = music;
        });

        var effects = musicNode.AddChild("SoundManager");
        effects.AddComponent<AudioPlayer>(p => p.Source = audio.CreateSource());
        return effects.AddComponent<SoundManager>(sm => SoundClips.Fill(sm, audio));
    }

    /// <summary>Adds the loading overlay; <paramref name="open"/> shows it from the start.</summary>
    public static LudoLoading AddLoading(Node root, bool open = false)
    {
        var loading = LudoLoading.Build(root);
        if (open)
        {
            loading.Node.LocalScale = System.Numerics.Vector3.One;
        }

        return loading;
    }
}
