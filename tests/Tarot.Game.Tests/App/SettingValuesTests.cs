/*
 * Checks that bad setting values are refused rather than used: a salt or IV of the wrong length or
 * alphabet makes the cipher configuration throw, and a malformed window size reads as null. The
 * cipher keys are static on AesCrypt, so the test that reconfigures them has to put the TestApp
 * values back for whatever runs next.
 */
using Tarot.Engine.Platform;
using Tarot.Game.App;
using Tarot.Game.Tests.TestSupport;

namespace Tarot.Game.Tests.App;

public class SettingValuesTests
{
    /// <summary>
    /// The two Cyrillic rows are 16 characters long but 20 and 18 bytes in UTF-8, so a check on
    /// character count alone would let them through.
    /// </summary>
    [Theory]
    [InlineData("Salt456789abcde", "IV3456789abcdef0")]
    [InlineData("Salt456789abcdef0", "IV3456789abcdef0")]
    [InlineData("Соль456789abcdef", "IV3456789abcdef0")]
    [InlineData("", "IV3456789abcdef0")]
    [InlineData("Salt456789abcdef", "IV3456789abcdef")]
    [InlineData("Salt456789abcdef", "IV3456789abcdef01")]
    [InlineData("Salt456789abcdef", "ИВ3456789abcdef0")]
    public void The_cipher_refuses_a_salt_or_IV_that_is_not_16_ASCII_characters(string salt, string iv)
    {
        using var app = TestApp.Start(open: false);
        var bad = new InstallationSettings();
        bad.Set("SettingsPassword", TestApp.Password);
        bad.Set("SettingsSalt", salt);
        bad.Set("SettingsIV", iv);
        try
        {
            Assert.Throws<InvalidOperationException>(() => MainController.ConfigureCipher(bad));
        }
        finally
        {
            MainController.ConfigureCipher(app.Services.Settings);
        }
        Assert.Equal((TestApp.Salt, TestApp.IV), (AesCrypt.SaltKey, AesCrypt.VIKey));
    }

    [Theory]
    [InlineData("1280;720", 1280, 720)]
    [InlineData("0;720", 0, 0)]
    [InlineData("1280;0", 0, 0)]
    [InlineData("-1280;720", 0, 0)]
    [InlineData("1280", 0, 0)]
    [InlineData("1280;720;1", 0, 0)]
    [InlineData("1280;x", 0, 0)]
    [InlineData("none", 0, 0)]
    public void A_window_size_setting_is_two_positive_numbers(string value, int width, int height)
    {
        using var app = TestApp.Start();
        MainController.SetSettingForKey("RESOLUTION", value, SettingsStore.SettingsFile);
        var size = SettingsStore.GetSize("RESOLUTION");
        // A zero width in a row stands for null: "0;720" gives no size at all, not a partial one.
        Assert.Equal(width > 0 ? (width, height) : null, size);
    }
}
