using MemoGrid.Config;
using MemoGrid.Content;
using MemoGrid.Platform;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Time.Testing;

namespace MemoGrid.Tests.Content;

public sealed class SaveFailureNoticeTests
{
    /// Another program makes the file refuse one key, as a full disk would refuse every write.
    private static void Refuse(TestHost t, string key, bool refuse)
    {
        using var connection = new SqliteConnection($"Data Source={t.StorePath};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = refuse
            ? $"CREATE TRIGGER refuse BEFORE INSERT ON prefs WHEN NEW.key = '{key}' BEGIN SELECT RAISE(ABORT, 'no room'); END"
            : "DROP TRIGGER refuse";
        command.ExecuteNonQuery();
    }

    [Theory]
    [InlineData(320, 480)]
    [InlineData(1080, 1920)]
    [InlineData(1920, 1080)]
    public void While_commits_fail_a_notice_says_so_inside_the_window_and_goes_once_they_succeed(int width, int height)
    {
        var time = new FakeTimeProvider();
        using var t = new TestHost(width, height, storeTime: time);
        var notice = new SaveFailureNotice(t.Host);
        t.Host.AddOverlay(notice);
        Refuse(t, "sd_highscore", refuse: true);

        t.Frames();
        Assert.False(t.HasText(Strings.RecordsNotSavedOther));
        t.Host.Store.SetInt("sd_highscore", 900);
        t.Frames(3);

        Assert.Equal(StoreFailure.Other, t.Host.Store.Failure);
        Rect text = t.TextRect(Strings.RecordsNotSavedOther);
        Rect pill = notice.Area;
        Assert.True(pill.X >= 0 && pill.Y >= 0 && pill.XMax <= width && pill.YMax <= height, $"{pill} leaves the {width}x{height} window");
        Assert.True(text.X >= pill.X && text.XMax <= pill.XMax && text.Y >= pill.Y && text.YMax <= pill.YMax, $"{text} leaves {pill}");
        Assert.True(pill.Y > height / 2, "the notice is not along the bottom");
        Assert.Single(t.Warnings.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));

        Refuse(t, "sd_highscore", refuse: false);
        time.Advance(TimeSpan.FromSeconds(5));
        t.Frames();
        Assert.Equal(StoreFailure.None, t.Host.Store.Failure);
        Assert.False(t.Host.Store.HasPendingWrites);
        t.Frames();
        Assert.False(t.HasText(Strings.RecordsNotSavedOther));
    }

    [Fact]
    public void A_lock_another_program_holds_past_a_moment_is_shown_as_such()
    {
        var time = new FakeTimeProvider();
        using var t = new TestHost(540, 960, storeTime: time);
        t.Host.AddOverlay(new SaveFailureNotice(t.Host));
        using (var holder = new SqliteConnection($"Data Source={t.StorePath};Pooling=False"))
        {
            holder.Open();
            using var begin = holder.CreateCommand();
            begin.CommandText = "BEGIN IMMEDIATE";
            begin.ExecuteNonQuery();
            t.Host.Store.SetInt("sd_highscore", 900);
            t.Frames(2);
            // Another copy's commit holds the lock for a moment: nothing to tell.
            Assert.False(t.HasText(Strings.RecordsNotSavedBusy));
            for (int i = 0; i < 4; i++)
            {
                time.Advance(TimeSpan.FromSeconds(1));
                t.Frames(1);
            }
            Assert.True(t.HasText(Strings.RecordsNotSavedBusy));
        }
        time.Advance(TimeSpan.FromSeconds(5));
        t.Frames(2);
        Assert.False(t.HasText(Strings.RecordsNotSavedBusy));
        Assert.False(t.Host.Store.HasPendingWrites);
    }
}
