/*
 * Checks the order in which a default data folder is chosen: an absolute XDG_DATA_HOME, then an
 * absolute HOME, then the account's home folder. The environment and the account lookup are passed
 * in as functions, so the rows don't depend on the machine. A relative or empty value is passed
 * over, and when nothing is left the result is null with an error.
 */
using Fizzwell.App;

namespace Fizzwell.App.Tests;

public sealed class DataFolderTests
{
    const string Account = "/home/account";

    [Theory]
    // XDG_DATA_HOME, HOME, account home folder -> data folder (null: none can be chosen)
    [InlineData("/data/xdg", "/home/me", Account, "/data/xdg/Fizzwell")]
    [InlineData("", "/home/me", Account, "/home/me/.local/share/Fizzwell")]
    [InlineData(null, "/home/me", Account, "/home/me/.local/share/Fizzwell")]
    [InlineData("relative/xdg", "/home/me", Account, "/home/me/.local/share/Fizzwell")]
    [InlineData("./xdg", null, Account, "/home/account/.local/share/Fizzwell")]
    [InlineData(null, "/no/such/home", Account, "/no/such/home/.local/share/Fizzwell")]
    [InlineData(null, "relative-home", Account, "/home/account/.local/share/Fizzwell")]
    [InlineData(null, "", Account, "/home/account/.local/share/Fizzwell")]
    [InlineData(null, null, Account, "/home/account/.local/share/Fizzwell")]
    [InlineData(null, null, "relative", null)]
    [InlineData(null, null, null, null)]
    [InlineData("/data/xdg/../other", null, null, "/data/other/Fizzwell")]
    public void The_default_folder_follows_the_XDG_rule_and_is_always_absolute(string? xdg, string? home, string? account, string? expected)
    {
        // Other names give null, as an unset variable does.
        string? Env(string name) => name switch { "XDG_DATA_HOME" => xdg, "HOME" => home, _ => null };
        var folder = DataFolder.Default(Env, () => account, out var error);
        Assert.Equal(expected, folder);
        // With no folder to choose, the message must point to the option that sets one.
        if (expected == null) Assert.Contains("--data-dir", error);
        else Assert.True(Path.IsPathFullyQualified(folder!));
    }
}
