/*
 * Feeds Font.FromBytes the bytes of the default font, whole or damaged in one way per case. A
 * damaged file must come back as null with an error naming the font, and the whole file must give
 * a usable font. Sharing an xUnit collection keeps these tests from running alongside its other
 * classes, which matters because the log is captured.
 */
using Wumblet.Engine.Hosting;
using Wumblet.Engine.Text;

namespace Wumblet.Engine.Tests.Text;

/// <summary>Font files from content: a real one reads, a damaged one is refused before the rasteriser reads it.</summary>
[Collection(LogSensitiveCollection.Name)]
public class FontBytesTests
{
    private static byte[] Real() => File.ReadAllBytes(Font.Default.Regular.Origin);

    /// <summary>
    /// Byte 20 is the high byte of the first table's offset (12-byte header, 4-byte tag, 4-byte
    /// checksum), so 0x7F there points beyond 2 billion.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damaged() => new()
    {
        { "garbage", _ => Enumerable.Range(1, 13).Select(i => (byte)i).ToArray() },
        { "cut after the header", b => b[..12] },
        { "cut in the middle", b => b[..(b.Length / 2)] },
        { "a table far past the end", b => { var c = (byte[])b.Clone(); c[12 + 8] = 0x7F; return c; } },
        { "no tables", b => { var c = (byte[])b.Clone(); c[4] = 0; c[5] = 0; return c; } },
        { "an unknown kind of file", b => { var c = (byte[])b.Clone(); c[0] = (byte)'P'; c[1] = (byte)'K'; return c; } },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_font_file_is_refused_with_a_logged_error(string what, Func<byte[], byte[]> damage)
    {
        using var log = new LogCapture();
        Assert.True(Font.FromBytes("bad", damage(Real())) is null, what);
        Assert.Contains(log.Lines, l => l.type == LogType.Error && l.message.Contains("could not read the font 'bad'"));
    }

    [Fact]
    public void A_real_font_file_reads_and_draws_its_letters()
    {
        var font = Font.FromBytes("mine", Real())!;
        Assert.True(font.Regular.HasGlyph('W'));
        Assert.Equal("mine", font.Name);
    }
}
