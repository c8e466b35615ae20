/*
 * Produces fuzz inputs by copying a seed file into a byte list and changing that list in place.
 * Next picks the seed and the number of mutations, and sends each one to MutateBytes or, for text
 * formats, mostly to MutateText, which splits the data into tokens and writes them back as UTF-8.
 * All choices come from one random stream, so the same seed number, seed files and order of calls
 * give the same inputs. Adding, removing or reordering a draw changes every later input.
 */
using System.Buffers.Binary;
using System.Text;

namespace Tools;

/// <summary>
/// Makes bad inputs out of good ones, reproducibly for a seed: each input is a valid seed file with one to
/// four mutations applied. Byte mutations (bit flips, odd bytes, truncation, deletion, duplication, splices
/// with another seed, 32-bit extremes written over the data) serve every format; text formats also get
/// token mutations (numbers replaced by extremes and huge counts, tokens dropped, doubled or swapped,
/// structure tokens inserted, deep nesting, a piece repeated many times).
/// </summary>
public sealed class FuzzMutator
{
    /// <summary>No input grows past this, so one input cannot exhaust memory by itself.</summary>
    public const int MaxLength = 1 << 20;

    /// <summary>
    /// Kept as strings because entries such as "1.5.2" and "--1" are not numbers at all. Others sit
    /// just past a type's range: 2147483648 for int, 1e39 for float, 1e309 for double.
    /// </summary>
    private static readonly string[] Numbers =
    [
        "0", "-0", "-1", "1", "2147483647", "-2147483648", "2147483648", "4294967296", "9223372036854775807",
        "99999999999999999999999", "1e39", "-1e39", "1e309", "3.4028235E+38", "-3.4028235E+38", "1e-45", "0.5",
        "1E400", "100000000", "65536", "16777216", "NaN", "Infinity", "-Infinity", "0x10", "1.5.2", "--1", "+7", "00",
    ];

    private static readonly string[] Structure =
    [
        "{", "}", "[", "]", ",", ":", "\"", "null", "true", "false", "\\", "\\u0000", "\\ud800", "/*", "//", "#", "\n", "\r\n",
        "\t", "\0", "\u00a0", "\v", "\ufeff", "é", "😀", " ",
    ];

    /// <summary>
    /// Limits of integer types and large counts. For example, 1 &lt;&lt; 30 items of four bytes
    /// come to 2^32, which wraps to 0 in 32-bit arithmetic.
    /// </summary>
    private static readonly int[] Extremes = [0, -1, int.MaxValue, int.MinValue, 1 << 30, 1 << 26, 65536, 0x7fff, 255, 256];

    private readonly Random _random;

    public FuzzMutator(int seed) => _random = new Random(seed);

    /// <summary>A new input made from one of <paramref name="seeds"/>.</summary>
    public byte[] Next(IReadOnlyList<byte[]> seeds, bool text)
    {
        // Copies the chosen seed, so the shared array stays intact for later calls. The seed list
        // must not be empty.
        var data = new List<byte>(seeds[_random.Next(seeds.Count)]);
        int count = 1 + _random.Next(4);
        for (int i = 0; i < count; i++)
        {
            // Text formats take the token path two times in three and the byte path otherwise, so
            // they also meet broken encoding.
            if (text && _random.Next(3) != 0) MutateText(data, seeds);
            else MutateBytes(data, seeds);
            // Trimmed after each mutation, not once at the end, so growth cannot build up over
            // four rounds. The cut may split a UTF-8 character.
            if (data.Count > MaxLength) data.RemoveRange(MaxLength, data.Count - MaxLength);
        }
        return data.ToArray();
    }

    private void MutateBytes(List<byte> data, IReadOnlyList<byte[]> seeds)
    {
        // A case whose guard fails falls to default. Empty data therefore usually gains a byte,
        // and no case indexes into an empty list.
        switch (_random.Next(8))
        {
            case 0 when data.Count > 0:
                // Draws one bit of the whole input: bit 19 is bit 3 of byte 2, so the mask is 8.
                int bit = _random.Next(data.Count * 8);
                data[bit / 8] ^= (byte)(1 << (bit % 8));
                break;
            case 1 when data.Count > 0:
                data[_random.Next(data.Count)] = (byte)(_random.Next(4) switch { 0 => 0, 1 => 0xff, 2 => 0x80, _ => _random.Next(256) });
                break;
            case 2:
                int cut = _random.Next(data.Count + 1);
                data.RemoveRange(cut, data.Count - cut);
                break;
            case 3 when data.Count > 0:
                // Switch sections share one scope, so the next case assigns these two variables
                // without declaring them again.
                var (start, length) = Range(data.Count);
                data.RemoveRange(start, length);
                break;
            case 4 when data.Count > 0:
                (start, length) = Range(data.Count);
                data.InsertRange(_random.Next(data.Count + 1), data.GetRange(start, length));
                break;
            case 5:
                var other = seeds[_random.Next(seeds.Count)];
                // Joins a prefix of this input to a suffix of another seed: keeping 10 bytes and
                // starting at 4 in a 12-byte seed gives 18. The other seed may be the same one.
                int keep = _random.Next(data.Count + 1), from = _random.Next(other.Length + 1);
                data.RemoveRange(keep, data.Count - keep);
                data.AddRange(other.AsSpan(from).ToArray());
                break;
            case 6 when data.Count >= 4:
                // Aligned first: counts and sizes in binary formats sit at multiples of four.
                int at = _random.Next(2) == 0 ? _random.Next(data.Count / 4) * 4 : _random.Next(data.Count - 3);
                Span<byte> value = stackalloc byte[4];
                if (_random.Next(4) == 0) BinaryPrimitives.WriteSingleLittleEndian(value, _random.Next(3) switch { 0 => float.NaN, 1 => float.PositiveInfinity, _ => float.MaxValue });
                else BinaryPrimitives.WriteInt32LittleEndian(value, Extremes[_random.Next(Extremes.Length)]);
                // Overwrites without changing the length. Both draws stop at Count - 4, so four
                // bytes fit: with 10 bytes, the aligned draw gives 0 or 4 and the free one 0 to 6.
                for (int i = 0; i < 4; i++) data[at + i] = value[i];
                break;
            default:
                data.Insert(_random.Next(data.Count + 1), (byte)_random.Next(256));
                break;
        }
    }

    private void MutateText(List<byte> data, IReadOnlyList<byte[]> seeds)
    {
        // Decoding turns invalid bytes left by an earlier byte mutation into replacement
        // characters, so this path doesn't preserve them.
        var tokens = Tokens(Encoding.UTF8.GetString(data.ToArray()));
        switch (_random.Next(8))
        {
            case 0 or 1:
                // Collects the positions of number tokens; a lone "-" counts too. Reading the
                // first character needs no check, as Tokens never returns an empty string.
                var numbers = tokens.Select((t, i) => (t, i)).Where(x => char.IsAsciiDigit(x.t[0]) || x.t[0] == '-').Select(x => x.i).ToList();
                if (numbers.Count > 0) tokens[numbers[_random.Next(numbers.Count)]] = Numbers[_random.Next(Numbers.Length)];
                else tokens.Insert(_random.Next(tokens.Count + 1), Numbers[_random.Next(Numbers.Length)]);
                break;
            case 2 when tokens.Count > 0:
                tokens.RemoveAt(_random.Next(tokens.Count));
                break;
            case 3 when tokens.Count > 0:
                int i2 = _random.Next(tokens.Count);
                tokens.Insert(i2, tokens[i2]);
                break;
            case 4 when tokens.Count > 1:
                int a = _random.Next(tokens.Count), b = _random.Next(tokens.Count);
                (tokens[a], tokens[b]) = (tokens[b], tokens[a]);
                break;
            case 5:
                tokens.Insert(_random.Next(tokens.Count + 1), Structure[_random.Next(Structure.Length)]);
                break;
            case 6:
                // Gives 50 to 5049 levels, opened but not closed here.
                int depth = 50 + _random.Next(5000);
                string open = _random.Next(2) == 0 ? "[" : "{\"a\":";
                tokens.Insert(_random.Next(tokens.Count + 1), string.Concat(Enumerable.Repeat(open, depth)));
                break;
            default:
                // Also reached when a guard above fails, so the token list can be empty here, and
                // Range needs at least one item.
                if (tokens.Count == 0) break;
                var (start, length) = Range(tokens.Count);
                var piece = string.Concat(tokens.GetRange(start, length));
                int times = 10 + _random.Next(2000);
                // The cap limits the added text to MaxLength characters: a 4096-character piece is
                // repeated at most 256 times. Next trims what still exceeds the limit in bytes.
                tokens.Insert(_random.Next(tokens.Count + 1), string.Concat(Enumerable.Repeat(piece, Math.Min(times, MaxLength / Math.Max(1, piece.Length)))));
                break;
        }
        // Refills the same list, since Next goes on working with it.
        data.Clear();
        data.AddRange(Encoding.UTF8.GetBytes(string.Concat(tokens)));
    }

    /// <summary>Runs of letters, digits (with signs, dots and exponents), white space, or single other characters.</summary>
    private static List<string> Tokens(string text)
    {
        var tokens = new List<string>();
        int i = 0;
        while (i < text.Length)
        {
            int start = i;
            char c = text[i];
            // A minus starts a number only before a digit, but is accepted inside one, so "1-2" is
            // one token. The text "x1":-2.5e3 splits into ", x1, ", : and -2.5e3.
            if (char.IsAsciiDigit(c) || (c == '-' && i + 1 < text.Length && char.IsAsciiDigit(text[i + 1])))
            {
                i++;
                while (i < text.Length && (char.IsAsciiDigit(text[i]) || text[i] is '.' or 'e' or 'E' or '+' or '-')) i++;
            }
            else if (char.IsLetter(c))
            {
                while (i < text.Length && char.IsLetterOrDigit(text[i])) i++;
            }
            else if (char.IsWhiteSpace(c))
            {
                while (i < text.Length && char.IsWhiteSpace(text[i])) i++;
            }
            else
            {
                // Works on UTF-16 units, so an emoji becomes two tokens. If a mutation parts them,
                // each half is encoded as a replacement character.
                i++;
            }
            // Each branch advances by at least one character, so the loop ends, and joining the
            // tokens gives back the text.
            tokens.Add(text[start..i]);
        }
        return tokens;
    }

    /// <summary>
    /// Picks a run of 1 to 64 items that stays inside the list; count must be above zero. With 100
    /// items, start 90 allows lengths 1 to 10, and start 10 allows 1 to 64.
    /// </summary>
    private (int Start, int Length) Range(int count)
    {
        int start = _random.Next(count);
        int length = 1 + _random.Next(Math.Min(count - start, 64));
        return (start, length);
    }
}
