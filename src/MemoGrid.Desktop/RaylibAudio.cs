using MemoGrid.Platform;
using Raylib_cs;

namespace MemoGrid.Desktop;

/// One-shot playback through raylib. Each clip becomes a sound on first play, with a few
/// aliases so quick repeats overlap instead of cutting each other off. Without an audio
/// device everything here does nothing.
internal sealed class RaylibAudio : IAudioOutput, IDisposable
{
    private const int VoicesPerClip = 4;

    private readonly Dictionary<int, Voices> mSounds = new();
    private bool mDisposed;

    public RaylibAudio()
    {
        // Where no sound system is set up, ALSA would fill standard error while failing.
        if (!Systems.DesktopSystem.Current.MayHaveAudio()) return;
        Raylib.InitAudioDevice();
        IsReady = (bool)Raylib.IsAudioDeviceReady();
    }

    public bool IsReady { get; }

    public void Play(AudioClip clip, float volume)
    {
        if (!IsReady || mDisposed || clip.Samples.Length == 0) return;
        if (!mSounds.TryGetValue(clip.Id, out var voices))
        {
            voices = Load(clip);
            mSounds[clip.Id] = voices;
        }
        voices.Play(volume);
    }

    private static unsafe Voices Load(AudioClip clip)
    {
        Sound sound;
        fixed (short* samples = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.Samples.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = samples,
            };
            // Copies the samples, so the pin can end here.
            sound = Raylib.LoadSoundFromWave(wave);
        }
        var all = new Sound[(bool)Raylib.IsSoundValid(sound) ? VoicesPerClip : 0];
        if (all.Length > 0)
        {
            all[0] = sound;
            for (int i = 1; i < all.Length; i++) all[i] = Raylib.LoadSoundAlias(sound);
        }
        return new Voices(all);
    }

    public void Dispose()
    {
        if (mDisposed) return;
        mDisposed = true;
        foreach (var v in mSounds.Values) v.Unload();
        mSounds.Clear();
        if (IsReady) Raylib.CloseAudioDevice();
    }

    /// A sound and its aliases; plays on one that is free, else on the one started longest ago.
    private sealed class Voices(Sound[] sounds)
    {
        private int mNext;

        public void Play(float volume)
        {
            if (sounds.Length == 0) return;
            int pick = mNext;
            for (int i = 0; i < sounds.Length; i++)
            {
                int k = (mNext + i) % sounds.Length;
                if (!(bool)Raylib.IsSoundPlaying(sounds[k])) { pick = k; break; }
            }
            Raylib.SetSoundVolume(sounds[pick], volume);
            Raylib.PlaySound(sounds[pick]);
            mNext = (pick + 1) % sounds.Length;
        }

        public void Unload()
        {
            // Aliases share the source's samples: they go first.
            for (int i = sounds.Length - 1; i >= 1; i--) Raylib.UnloadSoundAlias(sounds[i]);
            if (sounds.Length > 0) Raylib.UnloadSound(sounds[0]);
        }
    }
}
