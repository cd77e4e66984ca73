/*
 * Pins down the encrypted key:value settings files: the cipher's exact output, how MainController
 * reads and changes single lines, and what becomes of missing, empty or damaged files. Each test
 * starts its own TestApp; those that pass open: false can prepare or damage a file before a screen
 * reads it. Values go in through MainController or SettingsStore.WritePlain, and app.PlainSettings
 * gives the decrypted text to compare.
 */
using System.Text;
using Tarot.Game.App;
using Tarot.Game.Tests.TestSupport;

namespace Tarot.Game.Tests.App;

public class SettingsStoreTests
{
    private const string S = "settings.txt";

    // Known answers computed independently (PBKDF2-HMAC-SHA1 x1000, AES-128-CBC, zero fill, Base64)
    // with the test password, salt and IV.
    [Theory]
    [InlineData("VIEWMODE:0", "d0ULnct2yJHeOHNFgASZJw==")]
    [InlineData("NATIVERESOLUTION:1080;1920\nFONTSIZE:1", "RkDmrLKJCBHYYSuh4BB7grR4FUtr2t70+zpXVp2Fn4D+sZcz9L7UdauEKEp7229G")]
    [InlineData("Гадание:да", "EMg32HC/YRJ2sEMimaQgL5wEpmhNbjpFRGzLdTf8dT4=")]
    public void Cipher_matches_the_stored_format(string plain, string cipher)
    {
        using var app = TestApp.Start(open: false);
        Assert.Equal(cipher, AesCrypt.Encrypt(plain, TestApp.Password));
        Assert.Equal(plain, AesCrypt.Decrypt(cipher, TestApp.Password));
    }

    /// <summary>
    /// One 16-byte block makes 24 Base64 characters and two make 44. Zero fill adds nothing to a
    /// full block, so 16 bytes stay at 24, where PKCS#7 padding would add a second block and give
    /// 44.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 24)]
    [InlineData(16, 24)]
    [InlineData(17, 44)]
    [InlineData(32, 44)]
    public void Cipher_fills_to_whole_blocks_only(int plainBytes, int base64Chars)
    {
        using var app = TestApp.Start(open: false);
        var cipher = AesCrypt.Encrypt(new string('x', plainBytes), TestApp.Password);
        Assert.Equal(base64Chars, cipher.Length);
        // Equal text gives equal output because salt and IV are fixed; nothing random enters the
        // file.
        Assert.Equal(cipher, AesCrypt.Encrypt(new string('x', plainBytes), TestApp.Password));
        Assert.Equal("", AesCrypt.Decrypt("", TestApp.Password));
    }

    [Fact]
    public void Trailing_nul_characters_are_lost_on_the_way_back()
    {
        using var app = TestApp.Start(open: false);
        // Decryption strips trailing zeros as fill and cannot tell them from NULs that belonged to
        // the text.
        Assert.Equal("ab", AesCrypt.Decrypt(AesCrypt.Encrypt("ab\0\0", TestApp.Password), TestApp.Password));
    }

    [Fact]
    public void Reads_and_writes_keep_the_lines_and_their_order()
    {
        using var app = TestApp.Start();
        Assert.Equal("0", MainController.GetSettingForKey("VIEWMODE", S));
        // VIEW is a prefix of VIEWMODE, so a lookup that compared line starts without the colon
        // would return "0" here.
        Assert.Equal("none", MainController.GetSettingForKey("VIEW", S));

        var before = app.PlainSettings().Split('\n');
        MainController.SetSettingForKey("FONTSIZE", "2", S);
        var after = app.PlainSettings().Split('\n');
        Assert.Equal(before.Length, after.Length);
        // FONTSIZE is the sixth line of the default file and is replaced in place; the other lines
        // keep their text and position.
        Assert.Equal("FONTSIZE:2", after[5]);
        Assert.Equal(before.Where((_, i) => i != 5), after.Where((_, i) => i != 5));

        // An unknown key is appended as the last line. Its value is stored whole, but a read
        // returns the part between the first and second colon, so "a:b" comes back as "a".
        MainController.SetSettingForKey("NEWKEY", "a:b", S);
        Assert.Equal("NEWKEY:a:b", app.PlainSettings().Split('\n')[^1]);
        Assert.Equal("a", MainController.GetSettingForKey("NEWKEY", S));

        // An empty value reads as "", distinct from the "none" of a missing key.
        MainController.SetSettingForKey("EMPTY", "", S);
        Assert.Equal("", MainController.GetSettingForKey("EMPTY", S));
        Assert.False(app.PlainSettings().EndsWith('\n'));
    }

    [Fact]
    public void A_value_the_file_already_holds_is_not_written_again_and_a_new_one_is()
    {
        using var app = TestApp.Start();
        var path = app.Services.Data.PathOf(S);
        MainController.SetSettingForKey("FONTSIZE", "2", S);
        var old = new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        // The write time is the real evidence: encryption is deterministic, so a needless rewrite
        // would leave the same bytes. Backdating the file makes any write visible whatever the
        // clock's resolution.
        File.SetLastWriteTimeUtc(path, old);
        var bytes = File.ReadAllBytes(path);

        MainController.SetSettingForKey("FONTSIZE", "2", S);
        Assert.Equal(old, File.GetLastWriteTimeUtc(path));
        Assert.Equal(bytes, File.ReadAllBytes(path));

        MainController.SetSettingForKey("FONTSIZE", "1", S);
        Assert.NotEqual(old, File.GetLastWriteTimeUtc(path));
        Assert.Contains("FONTSIZE:1", app.PlainSettings().Split('\n'));
    }

    [Fact]
    public void The_first_of_two_equal_keys_counts()
    {
        using var app = TestApp.Start(open: false);
        SettingsStore.WritePlain("tpaccount.txt", "NAME:Анна\nNAME:Вера");
        Assert.Equal("Анна", MainController.GetSettingForKey("NAME", "tpaccount.txt"));
        // A write changes the same line that a read finds, the first match; the duplicate below it
        // stays untouched.
        MainController.SetSettingForKey("NAME", "Ольга", "tpaccount.txt");
        Assert.Equal("NAME:Ольга\nNAME:Вера", app.PlainSettings("tpaccount.txt"));
    }

    [Fact]
    public void An_empty_or_missing_file_reads_none_and_a_write_does_not_create_one()
    {
        using var app = TestApp.Start(open: false);
        File.WriteAllText(app.PathOf("tpaccount.txt"), "");
        Assert.Equal("none", MainController.GetSettingForKey("NAME", "tpaccount.txt"));
        Assert.Equal("none", MainController.GetSettingForKey("NAME", "nofile.txt"));
        MainController.SetSettingForKey("NAME", "Анна", "nofile.txt");
        Assert.False(File.Exists(app.PathOf("nofile.txt")));
        // A name that climbs out of the data directory throws, while an absent file merely reads
        // as "none".
        Assert.Throws<ArgumentException>(() => MainController.GetSettingForKey("NAME", "../settings.txt"));
    }

    [Fact]
    public void A_stored_none_cannot_be_told_from_a_missing_key()
    {
        using var app = TestApp.Start();
        MainController.SetSettingForKey("SHOWRATE", "none", S);
        Assert.Equal(MainController.GetSettingForKey("NOKEY", S), MainController.GetSettingForKey("SHOWRATE", S));
    }

    [Fact]
    public void An_undecryptable_settings_file_is_kept_aside_and_replaced_by_defaults()
    {
        using var app = TestApp.Start(open: false);
        // The damage is done before the first screen opens, because opening the menu is what makes
        // the app load, set aside and replace the file.
        File.WriteAllText(app.PathOf(S), "this is not base64!");
        app.World.OpenScreen("main_menu");
        app.Host.RunFrames(2);
        Assert.Equal("0", MainController.GetSettingForKey("VIEWMODE", S));
        Assert.Single(Directory.GetFiles(app.DataDir, "settings.txt.unreadable-*"));
        Assert.Contains(app.Log.Lines, l => l.Contains("could not be decrypted"));
    }

    [Theory]
    [InlineData("other key", -1)]
    [InlineData("changed character", 0)]
    [InlineData("changed character", 30)]
    [InlineData("changed character", -6)]
    public void A_file_that_decrypts_to_no_key_value_text_is_kept_aside_too(string fault, int at)
    {
        using var app = TestApp.Start(open: false);
        var good = AesCrypt.Encrypt("NATIVERESOLUTION:1280;720\nRESOLUTION:1280;720\nVIEWMODE:1\nFIRSTLAUNCH:0\nTUTORIAL:0", TestApp.Password);
        string damaged;
        // A wrong key raises no Base64 error, and zero fill has no padding to verify, so the
        // garbled text itself has to give the fault away.
        if (fault == "other key") damaged = AesCrypt.Encrypt("VIEWMODE:1\nTUTORIAL:0\nFONTSIZE:2", "Other-password-1");
        else
        {
            var chars = good.ToCharArray();
            // A negative position counts from the end. The 81 bytes of text fill six blocks, or
            // 128 characters, so -6 is index 122, inside the last block. CBC leaves the earlier
            // blocks readable there, which means a check of the first lines alone would miss the
            // damage.
            int i = at >= 0 ? at : chars.Length + at;
            // Swapping in A or B keeps the text valid Base64, so the failure cannot come from
            // decoding.
            chars[i] = chars[i] == 'A' ? 'B' : 'A';
            damaged = new string(chars);
        }
        File.WriteAllText(app.PathOf(S), damaged);
        app.World.OpenScreen("main_menu");
        app.Host.RunFrames(2);
        // The damaged file held VIEWMODE:1 and TUTORIAL:0, so reading 0 and 1 proves that the
        // defaults took over and nothing was salvaged.
        Assert.Equal(("0", "1", "0"), (MainController.GetSettingForKey("VIEWMODE", S), MainController.GetSettingForKey("TUTORIAL", S),
            MainController.GetSettingForKey("FIRSTLAUNCH", S)));
        Assert.Equal(damaged, File.ReadAllText(Assert.Single(Directory.GetFiles(app.DataDir, "settings.txt.unreadable-*"))));
        Assert.Contains(app.Log.Lines, l => l.Contains("could not be decrypted"));
    }

    /// <summary>
    /// Blank lines, tabs and carriage returns are allowed. A line without a colon, another control
    /// character, or U+FFFD, which UTF-8 decoding substitutes for invalid bytes, marks the text as
    /// wrongly decrypted.
    /// </summary>
    [Theory]
    [InlineData("", true)]
    [InlineData("VIEWMODE:0", true)]
    [InlineData("NAME:Анна Мария\nUID:abc\nSEX:F\n\nBYEAR:1990", true)]
    [InlineData("KEY:tab\tand\r\nNEXT:x", true)]
    [InlineData("no pair here", false)]
    [InlineData("VIEWMODE:0\u0001", false)]
    [InlineData("VIEWMODE:\uFFFD", false)]
    public void Key_value_text_is_told_from_a_wrong_decryption(string plain, bool ok) =>
        Assert.Equal(ok, SettingsStore.IsKeyValueText(plain));

    [Fact]
    public void Writes_leave_no_temporary_files_and_no_byte_order_mark()
    {
        using var app = TestApp.Start();
        for (int i = 0; i < 5; i++) MainController.SetSettingForKey("K" + i, "v", S);
        Assert.Empty(Directory.GetFiles(app.DataDir, "*.tmp"));
        var bytes = File.ReadAllBytes(app.PathOf(S));
        // 0xEF is the first byte of a UTF-8 byte order mark. Base64 has no colon, so finding one
        // would mean that plain text reached the disk.
        Assert.NotEqual(0xEF, bytes[0]);
        Assert.DoesNotContain(':', Encoding.ASCII.GetString(bytes));
    }

    [Fact]
    public void A_broken_integer_setting_reads_as_its_default_and_is_logged_once()
    {
        using var app = TestApp.Start();
        MainController.SetSettingForKey("FIRSTLAUNCH", "x1", S);
        Assert.Equal(7, SettingsStore.GetInt("FIRSTLAUNCH", 7));
        Assert.Equal(7, SettingsStore.GetInt("FIRSTLAUNCH", 7));
        // Two failed reads leave one log line, so a setting that is polled often cannot flood the
        // log.
        Assert.Single(app.Log.Lines, l => l.Contains("FIRSTLAUNCH is not a number"));
        MainController.SetSettingForKey("RESOLUTION", "wide", S);
        MainController.SetOptimalResolution();
        Assert.Equal((1280, 720), (app.Display.Width, app.Display.Height));
    }
}
