using MemoGrid.Platform;

namespace MemoGrid.Tests;

public sealed class RecordingAudioTests
{
    [Fact]
    public void A_long_run_keeps_exact_counts_but_only_the_recent_plays()
    {
        int frame = 0;
        var audio = new RecordingAudio(() => frame);
        var tick = new AudioClip("tick", 44100, [0]);
        var done = new AudioClip("done", 44100, [0]);
        const int Plays = 200_000;
        for (int i = 0; i < Plays; i++)
        {
            frame = i;
            audio.Play(i % 4 == 3 ? done : tick, 1f);
        }

        Assert.Equal((Plays / 4 * 3, Plays / 4, 0), (audio.Count("tick"), audio.Count("done"), audio.Count("click")));
        Assert.Equal(Plays, audio.Total);
        // The last plays, oldest first, and nothing older.
        Assert.Equal(RecordingAudio.RecentCapacity, audio.Played.Count);
        Assert.Equal((Plays - 1, "done"), audio.Played[^1]);
        Assert.Equal(Plays - RecordingAudio.RecentCapacity, audio.Played[0].Frame);
    }
}
