/*
 * Checks when the menu tells the player that progress cannot be saved. Each test builds a
 * MenuFixture on a path in its own temporary folder, finds SaveNotice in the scene and steps time
 * past the splash. A path blocked by a file must give one notice, and a usable folder must give
 * none.
 */
using Wakeline.Platform;

namespace Wakeline.Game.Tests.Frontend.Menu;

[Collection("Menu")]
public sealed class SaveNoticeTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("wakeline-notice-").FullName;

    public void Dispose()
    {
        // An IOException here is swallowed, so a folder that cannot be removed does not fail a
        // test that has passed.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void A_store_in_trouble_is_told_once_on_the_menu_and_not_over_the_splash()
    {
        // A file where the data folder should be: the store runs in memory and says so.
        var blocked = Path.Combine(_dir, "data");
        File.WriteAllText(blocked, "not a folder");
        using var f = new MenuFixture(answered: true, dataDir: blocked);
        var notice = f.Engine.FindObjectOfType<SaveNotice>()!;
        f.Step(1f);
        Assert.False(notice.IsShown); // the splash is up

        f.ToMainMenu();
        Assert.True(notice.IsShown);
        Assert.Equal("Progress cannot be saved:", notice.head.Text);
        Assert.Equal("the data folder cannot be used.", notice.reason.Text);
        Assert.True(f.Prefs.NoticeShown);

        f.Step(SaveNotice.ShowSeconds + 0.5f);
        Assert.False(notice.IsShown);
        f.Engine.Scenes.LoadNow(WakelineGame.MenuScene); // back from a race
        // Waits out splash and fade, since a check under the splash would pass whether or not the
        // notice came back.
        f.Step(loading.SplashSeconds + loading.FadeSeconds + 2f);
        Assert.False(f.Engine.FindObjectOfType<SaveNotice>()!.IsShown);
    }

    [Fact]
    public void A_sound_store_shows_no_notice()
    {
        using var f = new MenuFixture(answered: true, dataDir: _dir);
        f.ToMainMenu();
        Assert.False(f.Engine.FindObjectOfType<SaveNotice>()!.IsShown);
        Assert.Null(f.Prefs.Notice);
    }
}
