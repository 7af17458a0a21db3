/*
 * Checks how LocalAccountLogin makes, keeps and hands out a local account. GameSettings is the
 * store: a login fills its account fields and calls the save callback, and a later login object
 * given the same settings finds the account there. The tests pass their own callback to count
 * saves or to make them fail.
 */
using Quorvel.Core;
using Quorvel.Services;

namespace Quorvel.Tests.Services;

public class LocalAccountLoginTests
{
    [Fact]
    public async Task First_login_makes_the_account_once_and_writes_it_to_the_settings()
    {
        var settings = new GameSettings();
        var saves = 0;
        var login = new LocalAccountLogin(settings, _ => saves++);

        var account = await login.LoginAsync(["public_profile"]);

        Assert.Matches("^玩家[0-9]{4}$", account.Name);
        // Format "N" is 32 hexadecimal digits without dashes or braces.
        Assert.True(Guid.TryParseExact(account.OpenId, "N", out _));
        Assert.True(Guid.TryParseExact(account.UnionId, "N", out _));
        Assert.NotEqual(account.OpenId, account.UnionId);
        Assert.Equal(account.UnionId, account.ObjectId);
        Assert.Equal((account.Name, account.OpenId, account.UnionId), (settings.AccountName, settings.AccountOpenId, settings.AccountUnionId));
        Assert.Equal(1, saves);

        // A new login object on the same settings stands for the next run. It must return the
        // stored account, and the save count stays at 1.
        var again = await new LocalAccountLogin(settings, _ => saves++).LoginAsync(["public_profile"]);
        Assert.Equal((account.Name, account.OpenId, account.UnionId), (again.Name, again.OpenId, again.UnionId));
        Assert.Equal(1, saves);
    }

    [Fact]
    public async Task Account_set_in_the_settings_is_used_as_it_stands()
    {
        // The ids are not GUIDs, which shows that stored values are taken without a format check.
        var settings = new GameSettings { AccountName = "小明", AccountOpenId = "o", AccountUnionId = "u" };
        var login = new LocalAccountLogin(settings, _ => throw new InvalidOperationException("must not write"));

        var account = await login.LoginAsync(["public_profile"]);

        Assert.Equal(("小明", "o", "u"), (account.Name, account.OpenId, account.UnionId));
        Assert.Equal("小明", (await login.GetCurrentAccountAsync())!.Name);
    }

    [Fact]
    public async Task Access_token_is_fresh_for_each_run_and_stays_within_it()
    {
        var settings = new GameSettings();
        var run1 = new LocalAccountLogin(settings, _ => { });
        var first = (await run1.LoginAsync([])).AccessToken;
        var second = (await run1.LoginAsync([])).AccessToken;
        // Shares the settings with run1 yet gets another token, so the token belongs to the login
        // object and is not reused through the settings.
        var nextRun = (await new LocalAccountLogin(settings, _ => { }).LoginAsync([])).AccessToken;

        Assert.True(first!.Length >= 32);
        Assert.Equal(first, second);
        Assert.NotEqual(first, nextRun);
    }

    [Fact]
    public async Task Login_turned_off_behaves_as_a_cancelled_login()
    {
        var settings = new GameSettings { LoginEnabled = false };
        var saves = 0;
        var login = new LocalAccountLogin(settings, _ => saves++);

        // ThrowsAnyAsync also accepts derived types such as TaskCanceledException.
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => login.LoginAsync(["public_profile"]));

        Assert.Null(await login.GetCurrentAccountAsync());
        Assert.Equal("", settings.AccountName);
        Assert.Equal(0, saves);
    }

    [Fact]
    public async Task Settings_that_cannot_be_written_do_not_stop_the_login()
    {
        // The save fails after an account had to be made, and the caller still gets that account.
        var login = new LocalAccountLogin(new GameSettings(), _ => throw new IOException("read-only"));

        var account = await login.LoginAsync(["public_profile"]);

        Assert.False(string.IsNullOrEmpty(account.Name));
    }
}
