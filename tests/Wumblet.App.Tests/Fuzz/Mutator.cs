using System.Text;

namespace Wumblet.App.Tests.Fuzz;

/// <summary>
/// Seeded mutations of a good input (bit flips, cut and repeated spans, hostile tokens, odd numbers), so that every
/// parser of outside data can be driven with thousands of damaged variants that are the same on every run.
/// </summary>
public sealed class Mutator
{
    private static readonly string[] Tokens =
    {
        "null", "NaN", "Infinity", "-1", "0", "1e999", "-1e999", "99999999999999999999", "2147483648", "1.5", "true", "\"\"",
        "\"", "{", "}", "[", "]", ",", ":", "{}", "[]", "<", ">", "</", "/>", "&", "&amp;", "<!DOCTYPE x [<!ENTITY e \"e\">]>", "&e;",
        "\0", "\n", "\r\n", "\t", "\u00e9", "\ud83d\ude00", "..", "../", "/", "\\", "%00", "\u202e", " ", "\"$type\"", "\"$ref\"",
    };

    private readonly Random _rng;

    public Mutator(int seed) { _rng = new Random(seed); }

    public int Next(int max) => _rng.Next(max);

    /// <summary>A damaged copy of <paramref name="input"/>: one to four mutations.</summary>
    public byte[] Mutate(byte[] input)
    {
        var b = new List<byte>(input);
        int rounds = 1 + _rng.Next(4);
        for (int r = 0; r < rounds; r++)
        {
            int at = b.Count == 0 ? 0 : _rng.Next(b.Count);
            int span = b.Count == 0 ? 0 : 1 + _rng.Next(Math.Min(32, b.Count - at));
            switch (_rng.Next(9))
            {
                case 0: if (b.Count > 0) b[at] ^= (byte)(1 << _rng.Next(8)); break;
                case 1: if (b.Count > 0) b[at] = (byte)_rng.Next(256); break;
                case 2: if (b.Count > 0) b.RemoveRange(at, span); break;
                case 3: if (b.Count > 0) b.InsertRange(at, b.GetRange(at, span)); break;
                case 4: b.InsertRange(at, Encoding.UTF8.GetBytes(Tokens[_rng.Next(Tokens.Length)])); break;
                case 5: if (b.Count > 0) b.RemoveRange(at, b.Count - at); break;
                case 6:
                    if (b.Count > 0)
                    {
                        var token = Encoding.UTF8.GetBytes(Tokens[_rng.Next(Tokens.Length)]);
                        b.RemoveRange(at, span);
                        b.InsertRange(at, token);
                    }
                    break;
                case 7: if (b.Count > 0) b.InsertRange(_rng.Next(b.Count), b.GetRange(at, span)); break;
                default:
                    // A run of digits becomes another number.
                    int d = b.FindIndex(at, x => x is >= (byte)'0' and <= (byte)'9');
                    if (d < 0) break;
                    int e = d;
                    while (e < b.Count && b[e] is >= (byte)'0' and <= (byte)'9') e++;
                    b.RemoveRange(d, e - d);
                    b.InsertRange(d, Encoding.ASCII.GetBytes(new[] { "-1", "0", "99999999999", "2147483648", "-2147483649", "1e40", "NaN" }[_rng.Next(7)]));
                    break;
            }
        }
        return b.ToArray();
    }

    public string Mutate(string input) => Encoding.UTF8.GetString(Mutate(Encoding.UTF8.GetBytes(input)));

    /// <summary><paramref name="count"/> damaged copies, one after another.</summary>
    public IEnumerable<byte[]> Variants(byte[] input, int count)
    {
        for (int i = 0; i < count; i++) yield return Mutate(input);
    }

    public IEnumerable<string> Variants(string input, int count)
    {
        for (int i = 0; i < count; i++) yield return Mutate(input);
    }
}
