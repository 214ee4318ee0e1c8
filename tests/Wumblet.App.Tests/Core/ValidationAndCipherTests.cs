/*
 * Tests the attributes that validate authored component fields, and the password-based AES helpers
 * that encrypt bytes, text and files. ValidationTests fills a private component step by step and
 * checks one field at a time through reflection, then runs the validator over the whole object.
 * CipherTests compares results with fixed answers, then covers padding, failures, files, random
 * strings, the configured content password and the asset digest. Tests that need engine objects,
 * settings or a data folder open an AppTestHost first and dispose it at the end.
 */
using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using Stakkel;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;
using Wumblet.App.Core;

namespace Wumblet.App.Tests.Core;

public class ValidationTests
{
    /// <summary>
    /// The initial values matter: text starts empty, frames and items start null, and count is an
    /// int on purpose, to reach the branch for a field that is not a collection.
    /// </summary>
    private sealed class Authored : Behaviour
    {
        [NotEmpty] public List<int>? items;
        [NotEmpty] public string text = "";
        [ContainsAtLeast(3)] public int[]? frames = null;
        [ContainsAtLeast(1)] public int count = 0;
        [NotNull] public GameObject? target;
        [Reorderable] public List<string> order = new();
    }

    /// <summary>
    /// Looks the attribute up by its base class, so one helper serves the different rules.
    /// ErrorMessage is read only after Validate has run, because the expected texts name the field
    /// and the GameObject passed to that call. The field must be public, or GetField finds nothing.
    /// </summary>
    private static (bool ok, string error) Check(object instance, string field)
    {
        var f = instance.GetType().GetField(field)!;
        var attr = f.GetCustomAttribute<StakkelValidationAttribute>()!;
        bool ok = attr.Validate(f, instance);
        return (ok, attr.ErrorMessage);
    }

    [Fact]
    public void Validation_attributes_explain_what_authored_data_lacks()
    {
        using var app = new AppTestHost();
        var a = new GameObject("Basket").AddComponent<Authored>();
        // An empty list must fail just as a missing one would; one element is enough to pass.
        a.items = new List<int>();
        Assert.False(Check(a, "items").ok);
        a.items.Add(1);
        Assert.True(Check(a, "items").ok);
        Assert.False(Check(a, "text").ok);
        a.text = "x";
        Assert.True(Check(a, "text").ok);

        var frames = Check(a, "frames");
        Assert.False(frames.ok);
        Assert.Equal("Property: frames\non GameObject: Basket\nMust contain AT LEAST (3) item(s)", frames.error);
        Assert.Equal("Property: count\non GameObject: Basket\nMust be Array, List, or String to use attribute properly", Check(a, "count").error);

        Assert.Equal("Property: target\non GameObject: Basket\ncannot be NULL", Check(a, "target").error);
        a.target = new GameObject("t");
        Assert.True(Check(a, "target").ok);
        // The C# reference in a.target stays non-null after this, so the check passes only if the
        // attribute treats a destroyed engine object as missing.
        EngineObject.DestroyImmediate(a.target);
        Assert.False(Check(a, "target").ok);

        // By now items holds one element and text is "x", so those two pass; target fails because
        // its object was destroyed above.
        var all = StakkelValidator.ValidateTree(a.GameObject);
        Assert.Equal(3, all.Count); // frames, count, target
        Assert.NotNull(typeof(Authored).GetField("order")!.GetCustomAttribute<Reorderable>());
    }
}

[Collection(ProcessWideCollection.Name)] // one test changes the working folder
public class CipherTests
{
    /// <summary>
    /// The rows also show the padding. Sixteen bytes of text fill one block, so PKCS#7 adds a whole
    /// second one, and under ECB that block equals the cipher of the empty text: the last 32 hex
    /// digits of each longer row repeat the row before it.
    /// </summary>
    [Theory]
    // Known answers of AES-128-ECB with PKCS#7 padding under key = MD5(password).
    [InlineData("password", "", "a913b4dbccee142d2235fa5120c83357")]
    [InlineData("password", "0123456789abcdef", "83d0efb7d4f6a0b45f4472b43efc5f4f6f23e204703d96b847ac53f828aab5f1")]
    [InlineData("Wmb7#Tallow!k2Qx", "", "ee06f42a9ff7a86356109a2d0acf0e17")]
    [InlineData("Wmb7#Tallow!k2Qx", "0123456789abcdef", "2eb7bddeea788c8de7d0c67f1cfe1e7425ffd3b0373c88a6f3868649e30c7bc3")]
    public void Known_answers(string password, string plain, string cipherHex)
    {
        var cipher = CryptoUtility.EncryptBytesToBytes(Encoding.UTF8.GetBytes(plain), password);
        Assert.Equal(cipherHex, Convert.ToHexStringLower(cipher));
        Assert.Equal(plain, CryptoUtility.DecryptBytesToString(Convert.FromHexString(cipherHex), password));
    }

    /// <summary>
    /// The text form is Base64 of the same cipher: 15 characters pad to one 16-byte block, which
    /// gives 24 Base64 characters.
    /// </summary>
    [Theory]
    [InlineData("password", "Hello, Wumblet!", "2buRub2GevuvZHfqdAtygr==")]
    [InlineData("Wmb7#Tallow!k2Qx", "Hello, Wumblet!", "e5O6Q+zoHF30YirYuf1v5Q==")]
    public void Known_answers_of_the_text_forms(string password, string plain, string base64)
    {
        Assert.Equal(base64, CryptoUtility.EncryptStringToString(plain, password));
        Assert.Equal(plain, CryptoUtility.DecryptStringToString(base64, password));
    }

    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("message digest", "f96b697d7cb7938d525a2f31aaf161d0")]
    public void The_key_is_the_md5_digest_of_the_password(string password, string md5Hex) =>
        Assert.Equal(md5Hex, Convert.ToHexStringLower(CryptoUtility.KeyOf(password)));

    [Fact]
    public void Block_sizes_ecb_and_whole_password_keys()
    {
        Assert.Equal(16, CryptoUtility.EncryptBytesToBytes(Array.Empty<byte>(), "p").Length);
        Assert.Equal(32, CryptoUtility.EncryptBytesToBytes(new byte[16], "p").Length);
        // The text is the same 16 letters twice. ECB encrypts blocks independently and without an
        // IV, so cipher bytes 0-15 and 16-31 must match; the third block is padding.
        var twoEqualBlocks = CryptoUtility.EncryptBytesToBytes(Encoding.ASCII.GetBytes("ABCDEFGHIJKLMNOPABCDEFGHIJKLMNOP"), "p");
        Assert.Equal(twoEqualBlocks[..16], twoEqualBlocks[16..32]);

        // The two passwords share their first 16 characters, so equal keys would mean that the
        // rest of a long password was being cut off.
        const string long20 = "0123456789abcdefWXYZ";
        Assert.NotEqual(CryptoUtility.KeyOf(long20), CryptoUtility.KeyOf(long20[..16]));
        // 1000 is not a multiple of 16, so the last block is partly padding (1008 bytes of
        // cipher). The fixed seed keeps the data the same on each run.
        var bytes = new byte[1000];
        new Random(3).NextBytes(bytes);
        Assert.Equal(bytes, CryptoUtility.DecryptBytesToBytes(CryptoUtility.EncryptBytesToBytes(bytes, long20), long20));
    }

    [Fact]
    public void Wrong_password_corrupt_bytes_and_bad_text_fail()
    {
        var cipher = CryptoUtility.EncryptStringToString("a secret picture index", "Wmb7#Tallow!k2Qx");
        // ECB carries no integrity check, so a wrong key shows up only as bad padding, which can
        // by chance look valid. The fixed text and passwords keep this outcome repeatable.
        Assert.ThrowsAny<CryptographicException>(() => CryptoUtility.DecryptStringToString(cipher, "Wmb7#Tallow!k2Qy"));
        // 15 bytes is not a whole number of blocks.
        Assert.ThrowsAny<CryptographicException>(() => CryptoUtility.DecryptBytesToBytes(new byte[15], "p"));
        Assert.Throws<FormatException>(() => CryptoUtility.DecryptStringToString("not base64!", "p"));
    }

    [Fact]
    public void Files_round_trip_and_a_missing_input_writes_nothing()
    {
        using var app = new AppTestHost();
        var plain = Path.Combine(app.PersistentDir, "db.bytes");
        var enc = Path.Combine(app.PersistentDir, "db.enc");
        var dec = Path.Combine(app.PersistentDir, "db.out");
        File.WriteAllBytes(plain, Encoding.UTF8.GetBytes("version database"));
        // Longer than the 16 bytes written over it, so a write that failed to truncate the file
        // would leave a tail and break the comparison.
        File.WriteAllText(dec, "old content that is replaced");
        CryptoUtility.EncryptFileToFile(plain, enc, "pw");
        CryptoUtility.DecryptFileToFile(enc, dec, "pw");
        Assert.Equal(File.ReadAllBytes(plain), File.ReadAllBytes(dec));

        var target = Path.Combine(app.PersistentDir, "never.enc");
        Assert.Throws<FileNotFoundException>(() => CryptoUtility.EncryptFileToFile(Path.Combine(app.PersistentDir, "missing"), target, "pw"));
        // The input has to be read before the output is created, otherwise a failed call would
        // leave an empty file behind.
        Assert.False(File.Exists(target));
    }

    [Fact]
    public void Random_strings_use_the_68_character_set()
    {
        Assert.Equal("", CryptoUtility.RandomString(0));
        const string set = "abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789#$%&*!";
        Assert.Equal(68, set.Length);
        var s = CryptoUtility.RandomString(2000);
        Assert.Equal(2000, s.Length);
        Assert.All(s, ch => Assert.Contains(ch, set));
        // A loose bound: 2000 even draws from 68 characters would almost surely show them all, so
        // this catches a generator stuck on part of the set.
        Assert.True(s.Distinct().Count() > 60);
    }

    [Fact]
    public void The_content_password_is_a_setting_of_16_printable_characters_that_round_trips()
    {
        using var app = new AppTestHost();
        var password = ContentPassword.Value;
        Assert.Equal(16, password.Length);
        // The range from '!' to '~' is printable ASCII without the space.
        Assert.All(password, ch => Assert.InRange(ch, '!', '~'));
        var data = Encoding.UTF8.GetBytes("bundle bytes");
        Assert.Equal(data, CryptoUtility.DecryptBytesToBytes(CryptoUtility.EncryptBytesToBytes(data, password), password));

        // It is not part of the configuration that the "about" block prints.
        var about = Tallowick.Configuration.Local.ConfigurationService.Instance.AboutText();
        Assert.DoesNotContain(password, about, StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_content_password_setting_is_an_error()
    {
        using var app = new AppTestHost();
        app.WriteData("Data/Config/AppConfig.xml", "<Configuration/>");
        // A missing setting yields an empty string and a log line, not an exception, so callers
        // get no other signal.
        Assert.Equal("", ContentPassword.Value);
        Assert.True(app.Logs.Contains("ContentPassword::Value - no 'Content.Password'"));
    }

    [Fact]
    public void The_asset_digest_adds_the_digest_of_a_meta_file_in_the_working_folder()
    {
        using var app = new AppTestHost();
        var asset = Path.Combine(app.PersistentDir, "tile.png");
        File.WriteAllBytes(asset, new byte[] { 1, 2, 3 });
        // The method returns the raw digest bytes decoded as text, not hex, so the expected value
        // has to go through the same Encoding.Default.
        var digest = Encoding.Default.GetString(MD5.HashData(new byte[] { 1, 2, 3 }));
        var cwd = Directory.GetCurrentDirectory();
        try
        {
            Directory.SetCurrentDirectory(app.PersistentDir);
            Assert.Equal(digest, CryptoUtility.ComputeHashForAsset(asset));
            // The meta name replaces the extension, tile.meta and not tile.png.meta. Its digest is
            // appended to the asset's own, so a change in either file changes the result.
            File.WriteAllText(Path.Combine(app.PersistentDir, "tile.meta"), "guid: 1");
            var metaDigest = Encoding.Default.GetString(MD5.HashData(Encoding.UTF8.GetBytes("guid: 1")));
            Assert.Equal(digest + metaDigest, CryptoUtility.ComputeHashForAsset(asset));
        }
        finally { Directory.SetCurrentDirectory(cwd); }
    }
}
