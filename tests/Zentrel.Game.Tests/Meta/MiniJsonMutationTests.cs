/*
 * Feeds MiniJson thousands of damaged documents and accepts two outcomes: a parsed value or a
 * FormatException. Any other exception escapes and fails the test. Mutate makes the damage from
 * four valid seeds, and Parse, TryParse and Serialize are then checked against each other on the
 * same text.
 */
using System.Text;
using Zentrel.Game.Meta;

namespace Zentrel.Game.Tests.Meta;

public class MiniJsonMutationTests
{
    private static readonly string[] Seeds =
    {
        "{\"schemaVersion\":1,\"save\":\"{\\\"coins\\\":300,\\\"drills\\\":1}\"}",
        "{\"revision\":12,\"products\":[{\"productId\":\"coins_s\",\"title\":\"Handful\",\"price\":\"$0.99\",\"rewards\":{\"1\":500}}," +
            "{\"productId\":\"coins_l\",\"title\":\"Chest \\u00e9\",\"rewards\":{\"1\":5000,\"100\":3}}]}",
        "[{\"item_id\":1,\"item_count\":50},{\"item_id\":\"100\",\"item_count\":1.5e2},-0.25,true,false,null,[[],{}]]",
        "{\"a\":\"line\\nbreak\\t\\\"q\\\" \\\\ \\/\",\"b\":-9223372036854775808,\"c\":1E+308,\"d\":[1,2,3]}",
    };

    private const string Alphabet = "{}[]\",:\\/-+.eE0123456789tfnulrsa \t\n\u00a0\u2028x";

    [Fact]
    public void Mutated_and_truncated_documents_give_a_value_or_a_format_error()
    {
        // The fixed seed makes a run repeatable, so a failing text comes up again in the same
        // round.
        var random = new Random(20240611);
        int values = 0, errors = 0;
        for (int round = 0; round < 6000; round++)
        {
            string text = Mutate(Seeds[random.Next(Seeds.Length)], random);
            object? value;
            try
            {
                value = MiniJson.Parse(text);
            }
            catch (FormatException)
            {
                errors++;
                Assert.False(MiniJson.TryParse(text, out _));
                continue;
            }
            values++;
            Assert.True(MiniJson.TryParse(text, out var again));
            Assert.True(JsonTree.Equal(value, again));
            // Whatever reads must write, and read back the same (integral doubles excepted by the number rules).
            string written;
            try
            {
                written = MiniJson.Serialize(value);
            }
            catch (FormatException e) when (e.Message.StartsWith("cannot serialize", StringComparison.Ordinal))
            {
                // A text can parse to a value the writer refuses: one more digit turns 1E+308 into
                // 1E+3088, which reads as infinity. Other format errors from the writer are not
                // caught.
                continue;
            }
            // Compares texts and not trees, because 3.0 is written as 3 and comes back as a long,
            // though its second writing is 3 again.
            Assert.Equal(written, MiniJson.Serialize(MiniJson.Parse(written)));
        }
        // These floors keep the test meaningful: if nearly all mutants failed, or nearly all
        // parsed, one of the two paths would hardly be tried.
        Assert.True(values > 300, $"only {values} mutants parsed");
        Assert.True(errors > 3000, $"only {errors} mutants failed");
    }

    /// <summary>
    /// Applies one to four random edits in turn, each working on the result of the one before.
    /// </summary>
    private static string Mutate(string seed, Random random)
    {
        var sb = new StringBuilder(seed);
        int edits = 1 + random.Next(4);
        // A deletion or a cut at 0 can empty the text, and then no index is left for another edit,
        // so the loop stops.
        for (int e = 0; e < edits && sb.Length > 0; e++)
        {
            int at = random.Next(sb.Length);
            switch (random.Next(6))
            {
                case 0:
                    sb.Remove(at, 1);
                    break;
                case 1:
                    sb.Insert(at, Alphabet[random.Next(Alphabet.Length)]);
                    break;
                case 2:
                    sb[at] = Alphabet[random.Next(Alphabet.Length)];
                    break;
                case 3:
                    // Cuts the text off here, which imitates a half-written document.
                    sb.Length = at;
                    break;
                case 4:
                    // Repeats a run of up to 12 characters elsewhere in the text. The length is
                    // clipped so the copy does not reach past the end.
                    int len = Math.Min(sb.Length - at, 1 + random.Next(12));
                    sb.Insert(random.Next(sb.Length), sb.ToString(at, len));
                    break;
                default:
                    // Puts in any UTF-16 unit, including control characters and lone surrogates.
                    sb[at] = (char)random.Next(0x10000);
                    break;
            }
        }
        return sb.ToString();
    }
}
