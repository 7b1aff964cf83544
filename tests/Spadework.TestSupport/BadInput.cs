using System.Globalization;
using System.Text;
using CsCheck;
using Spadework.Engine.Graphics;
using Spadework.Engine.Imaging;
using Xunit;

namespace Spadework.TestSupport;

/// <summary>Generators of damaged and hostile input shared by the generated bad-input tests.</summary>
public static class BadInput
{
    /// <summary>Cases per reader: enough to reach the odd corners, few enough to keep the suite fast.</summary>
    public const int Cases = 3000;

    private static readonly byte[] JsonPunctuation = Encoding.ASCII.GetBytes("{}[]\",:\\0-.eE \n\r\t");

    /// <summary>
    /// Valid bytes with a few overwritten, cut short, extended, spliced with JSON punctuation, or plain random bytes.
    /// </summary>
    public static Gen<byte[]> Damaged(byte[] valid) => Gen.OneOf(
        Gen.Byte.Array[0, 300],
        Gen.Select(Gen.Int[0, valid.Length], Gen.Byte, Gen.Int[1, 4], (at, b, n) =>
        {
            var copy = (byte[])valid.Clone();
            for (int i = 0; i < n && at + i < copy.Length; i++) copy[at + i] = b;
            return copy;
        }),
        Gen.Int[0, valid.Length].Select(cut => valid[..cut]),
        Gen.Byte.Array[1, 40].Select(tail => valid.Concat(tail).ToArray()),
        Gen.Select(Gen.Int[0, valid.Length], Gen.Int[0, JsonPunctuation.Length - 1].Array[1, 3], (at, picks) =>
            valid[..at].Concat(picks.Select(p => JsonPunctuation[p])).Concat(valid[at..]).ToArray()));

    /// <summary>Text for inside a JSON string: escapes, control characters, lone surrogates, separators and "..".</summary>
    public static readonly Gen<string> StringBody = Gen.OneOf(
        Gen.String[0, 12],
        Gen.OneOf(
            Gen.Const("\\u0000"), Gen.Const("\\n"), Gen.Const("\\r\\n"), Gen.Const("\\u001b[31m"), Gen.Const("\\ud800"),
            Gen.Const("\\udfff\\ud800"), Gen.Const("\\u2028"), Gen.Const("../"), Gen.Const(".."), Gen.Const("\\\\"), Gen.Const("/"),
            Gen.Const("C:"), Gen.Const(" "), Gen.Const("\\\""), Gen.Const("\u00e9\u4e2d"), Gen.Const("\\"), Gen.Const("\t"),
            Gen.Const("abc"), Gen.Const("Card Duel"), Gen.Const("http://127.0.0.1:9/i.png"), Gen.Const("https://s/1"))
            .Array[1, 6].Select(parts => string.Concat(parts)));

    private static readonly Gen<string> Number = Gen.OneOf(
        Gen.Long.Select(n => n.ToString(CultureInfo.InvariantCulture)),
        Gen.Double.Select(d => double.IsFinite(d) ? d.ToString("R", CultureInfo.InvariantCulture) : "1e400"),
        Gen.Int[-3, 12].Select(n => n.ToString(CultureInfo.InvariantCulture)),
        Gen.OneOf(Gen.Const("1e400"), Gen.Const("-0"), Gen.Const("1.10"), Gen.Const("123456789012345678901234567890"),
            Gen.Const("NaN"), Gen.Const("01"), Gen.Const("1."), Gen.Const("-"), Gen.Const("0x10"), Gen.Const("4.9e-324")));

    private static readonly Gen<string> Scalar = Gen.OneOf(
        Gen.OneOf(Gen.Const("null"), Gen.Const("true"), Gen.Const("false")),
        Number,
        StringBody.Select(s => "\"" + s + "\""));

    /// <summary>Text that looks like JSON, nested past the readers' depth limits now and then.</summary>
    public static Gen<string> JsonLike(IReadOnlyList<string> keys, int depth = 6)
    {
        var key = Gen.OneOf(Gen.Int[0, keys.Count - 1].Select(i => keys[i]), StringBody).Select(k => "\"" + k + "\"");
        Gen<string> value = Scalar;
        for (int level = 0; level < depth; level++)
        {
            var inner = value;
            value = Gen.Frequency(
                (3, Scalar),
                (1, inner.Array[0, 4].Select(items => "[" + string.Join(",", items) + "]")),
                (2, Gen.Select(key, inner).Array[0, 5].Select(members => "{" + string.Join(",", members.Select(m => m.Item1 + ":" + m.Item2)) + "}")));
        }
        return value;
    }

    /// <summary>A JSON object whose members mostly have the given names, with values of any kind.</summary>
    public static Gen<string> ObjectOf(IReadOnlyList<string> keys, Gen<string> value)
    {
        var key = Gen.Frequency((4, Gen.Int[0, keys.Count - 1].Select(i => keys[i])), (1, StringBody)).Select(k => "\"" + k + "\"");
        return Gen.Select(key, value).Array[0, 10].Select(members => "{" + string.Join(",", members.Select(m => m.Item1 + ":" + m.Item2)) + "}");
    }

    public static byte[] Png(int width, int height) => ImageCodec.EncodePng(ImageCodec.CreateSolid(width, height, new Color(0.8f, 0.3f, 0.1f)));

    public static byte[] Jpeg(int width, int height)
    {
        using var output = new MemoryStream();
        new StbImageWriteSharp.ImageWriter().WriteJpg(ImageCodec.CreateSolid(width, height, new Color(0.1f, 0.3f, 0.8f)).Pixels!,
            width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, output, 80);
        return output.ToArray();
    }

    /// <summary>Fails on a log line with a raw line break or other control character: it could pass for several lines.</summary>
    public static void NoControlCharacters(IEnumerable<string> lines)
    {
        foreach (string line in lines)
        {
            if (!line.Any(IsControl)) continue;
            var shown = new StringBuilder();
            foreach (char c in line) shown.Append(IsControl(c) ? $"<{(int)c:x2}>" : c.ToString());
            Assert.Fail("A log line carries a control character: " + shown);
        }
    }

    private static bool IsControl(char c) => char.IsControl(c) || c == '\u2028' || c == '\u2029';
}
