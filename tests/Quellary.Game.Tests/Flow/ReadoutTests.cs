/*
 * Checks two labels of the shipped scene: the date stamp, driven by a replaced clock, and the
 * coloured menu title. Both tests step two frames before they look the objects up.
 */
using System.Globalization;
using Quellary.Game.Flow;
using Quellary.Game.Tests.Fixtures;

namespace Quellary.Game.Tests.Flow;

public sealed class ReadoutTests : IDisposable
{
    private readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_date_stamp_reads_day_month_year_then_the_long_time_and_follows_the_clock()
    {
        _game.Step(2);
        var stamp = _game.Scene.Find("DateTime")!.GetComponent<DisplayCameraTimeInfo>()!;
        var now = new DateTimeOffset(2026, 12, 22, 23, 5, 9, TimeSpan.Zero);
        // The lambda captures the variable and not its value, so moving now forward later also
        // moves the stamp's clock.
        stamp.Clock = () => now;
        GameManager.Instance!.SetPausedState(true);
        ScreenManager.Instance!.SetScreen(ScreenManager.ScreenType.Pause, true);

        _game.Step();
        // The date part is fixed text, while the time part follows the current culture and is
        // therefore computed the same way here.
        Assert.Equal("22/12/2026\n" + now.ToString("T", CultureInfo.CurrentCulture), stamp.SelfLabel!.Text);

        now = now.AddSeconds(1);
        _game.Step();
        Assert.EndsWith(now.ToString("T", CultureInfo.CurrentCulture), stamp.SelfLabel.Text);
    }

    [Fact]
    public void The_menu_title_is_the_game_name_in_yellow()
    {
        _game.Step(2);

        var title = _game.Scene.Find("Title")!;
        Assert.Equal("[FFFF00]Quellary[-]", title.GetComponent<SetTitleText>()!.SelfLabel!.Text);
    }
}
