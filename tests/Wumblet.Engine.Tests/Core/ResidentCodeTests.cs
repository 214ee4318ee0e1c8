/*
 * Runs the same formatting, hashing and regex work before and after ResidentCode.Release and
 * expects equal results, which exercises library code and culture data whose pages may have to be
 * read in again.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;

namespace Wumblet.Engine.Tests.Core;

/// <summary>Giving back the resident pages of read-only file mappings loses nothing: code and data read back the same.</summary>
public class ResidentCodeTests
{
    private static string Work()
    {
        var text = string.Create(CultureInfo.GetCultureInfo("de-DE"), $"{1234567.891:N2} {new DateTime(2026, 12, 28):D}");
        var hash = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text)));
        // German grouping gives 1.234.567,89; the pattern allows one dot before the comma, so it
        // matches 234.567,89.
        var match = Regex.Match(text, @"\d+\.\d+,\d+").Value;
        return text + "|" + match + "|" + hash;
    }

    [Fact]
    public void Code_and_read_only_data_work_the_same_after_their_pages_were_given_back()
    {
        var before = Work();
        long advised = ResidentCode.Release();
        if (OperatingSystem.IsLinux()) Assert.True(advised > 0, "the process has read-only file mappings to give back");
        Assert.Equal(before, Work());
        // A filter that turns down each mapping must leave a count of 0.
        Assert.Equal(0, ResidentCode.Release(_ => false));
    }
}
