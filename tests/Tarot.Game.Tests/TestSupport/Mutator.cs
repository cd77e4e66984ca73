/*
 * Damages a copy of a valid string or byte array with a few random edits, each applied to the
 * result of the one before. Both overloads and Next draw from one Random, so a result depends on
 * the seed and on every earlier call: adding, removing or reordering calls changes all later
 * inputs.
 */
using System.Text;

namespace Tarot.Game.Tests.TestSupport;

/// <summary>
/// Seeded mutations of a valid input: characters flipped, dropped, doubled, cut, and the separators and numbers
/// that the application's formats give meaning to spliced in. The same seed gives the same inputs on every run.
/// </summary>
public sealed class Mutator(int seed)
{
    private readonly Random _r = new(seed);

    private static readonly string[] Tokens =
    [
        "\n", "\r\n", ":", ";", ",", "@", "*", "<", ">", ".", "..", "/", "\\", "\0", "\uFFFD", "-", "##&&**", "Статус:W",
        "Статус:R", "<size=100000>", "</b>", "2147483647", "-2147483648", "99999999999999", "-1", "0", "00014", "NaN",
        "dcfc_", ".jpg", ".txt", ".part", "HS_", "MTFT_", "WAITING", "OK", "TRUE", "FALSE", " ", "\t", "ё", "\U0001F600",
    ];

    public int Next(int max) => _r.Next(max);

    public string Mutate(string valid)
    {
        var sb = new StringBuilder(valid);
        int edits = 1 + _r.Next(6);
        for (int e = 0; e < edits; e++)
        {
            // May equal the length, so text can also be added at the end. Cases 0, 1 and 3 need a
            // character at that position and otherwise fall through to the default, which inserts
            // two tokens.
            int at = sb.Length == 0 ? 0 : _r.Next(sb.Length + 1);
            switch (_r.Next(7))
            {
                case 0 when sb.Length > 0 && at < sb.Length: sb[at] = (char)_r.Next(0x20, 0x500); break;
                case 1 when sb.Length > 0 && at < sb.Length: sb.Remove(at, Math.Min(sb.Length - at, 1 + _r.Next(8))); break;
                case 2: sb.Insert(at, Tokens[_r.Next(Tokens.Length)]); break;
                case 3 when at < sb.Length: sb.Insert(at, sb.ToString(at, Math.Min(sb.Length - at, 1 + _r.Next(40)))); break;
                // Cuts the tail: 0 empties the text, while a position at the very end changes
                // nothing.
                case 4: sb.Length = at; break;
                case 5: sb.Insert(at, new string((char)_r.Next(0x20, 0x7f), _r.Next(1, 400))); break;
                default: sb.Insert(at, Tokens[_r.Next(Tokens.Length)] + Tokens[_r.Next(Tokens.Length)]); break;
            }
        }
        return sb.ToString();
    }

    public byte[] Mutate(byte[] valid)
    {
        var b = new List<byte>(valid);
        int edits = 1 + _r.Next(5);
        for (int e = 0; e < edits; e++)
        {
            // Stays below the count, so bytes are inserted before an existing one unless the list
            // is empty.
            int at = b.Count == 0 ? 0 : _r.Next(b.Count);
            switch (_r.Next(5))
            {
                case 0 when b.Count > 0: b[at] = (byte)_r.Next(256); break;
                case 1 when b.Count > 0: b.RemoveRange(at, Math.Min(b.Count - at, 1 + _r.Next(64))); break;
                case 2: b.InsertRange(at, [0xFF, (byte)_r.Next(0xC0, 0x100), (byte)_r.Next(256), (byte)_r.Next(256)]); break;
                case 3: b.RemoveRange(at, b.Count - at); break;
                // Spares the first two bytes, and leaves lists of four bytes or fewer unchanged.
                default: if (b.Count > 4) b[_r.Next(2, b.Count)] = 0xFF; break;
            }
        }
        return b.ToArray();
    }
}
