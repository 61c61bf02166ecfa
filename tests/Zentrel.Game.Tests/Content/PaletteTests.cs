/*
 * Guards the readability of the colours and symbols. Colours are converted to Lab, where plain
 * distance roughly follows what the eye sees, and pin colours are compared with one another and
 * with the part tones. Marks are checked by their contrast with the pin under them. Symbol
 * outlines are checked by signed area, which shows winding, coverage and facing in one number.
 */
using System.Numerics;
using Zentrel.Engine;
using Zentrel.Game.Content.Board;
using Zentrel.Game.Content.Levels;
using Zentrel.Game.Runtime.Data;

namespace Zentrel.Game.Tests.Content;

public class PaletteTests
{
    // CIE76 distance in Lab: about 2.3 is the smallest difference people notice, 20+ reads as another colour.
    private static float LabDistance(Color a, Color b) => Vector3.Distance(Lab(a), Lab(b));

    /// <summary>
    /// Goes from sRGB to linear light, then to XYZ relative to the white point, then to Lab. White
    /// comes out near (100, 0, 0) and black at (0, 0, 0).
    /// </summary>
    private static Vector3 Lab(Color c)
    {
        // sRGB is a straight line close to black and a power curve above it; the matrix below is
        // only right for linear values.
        static float Lin(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        float r = Lin(c.R), g = Lin(c.G), b = Lin(c.B);
        // Dividing x and z by the white point makes all three values about 1 for white, so greys
        // get almost no a or b part.
        float x = (0.4124f * r + 0.3576f * g + 0.1805f * b) / 0.95047f;
        float y = 0.2126f * r + 0.7152f * g + 0.0722f * b;
        float z = (0.0193f * r + 0.1192f * g + 0.9505f * b) / 1.08883f;
        // The straight piece replaces the cube root near zero, where its slope grows without
        // limit. F(0) is 16/116, which makes L exactly cancel to 0.
        static float F(float t) => t > 0.008856f ? MathF.Cbrt(t) : 7.787f * t + 16f / 116f;
        return new Vector3(116f * F(y) - 16f, 500f * (F(x) - F(y)), 200f * (F(y) - F(z)));
    }

    [Fact]
    public void PinColoursAreClearlyDistinct()
    {
        var colours = Enum.GetValues<PinColor>();
        foreach (var a in colours)
        {
            // Taking only b > a visits each pair once and skips a colour against itself, whose
            // distance of 0 would fail.
            foreach (var b in colours.Where(b => b > a))
            {
                Assert.True(LabDistance(PinPalette.Tone(a), PinPalette.Tone(b)) > 20f, $"{a} and {b} are too alike");
            }
        }
    }

    [Fact]
    public void NoPartToneIsMistakenForAPinColour()
    {
        foreach (var name in PartPalette.Names)
        {
            Assert.True(PartPalette.TryGet(name, out var tone));
            foreach (var pin in Enum.GetValues<PinColor>())
            {
                Assert.True(LabDistance(tone, PinPalette.Tone(pin)) > 18f, $"part tone {name} is too close to {pin}");
            }
        }
    }

    [Fact]
    public void EverySymbolStandsOutOnItsColourAndColoursHaveTheirOwnSymbols()
    {
        foreach (var c in Enum.GetValues<PinColor>())
        {
            float l = PinPalette.RelativeLuminance(PinPalette.Tone(c));
            float m = PinPalette.RelativeLuminance(PinPalette.MarkTone(c));
            // Putting the lighter one on top keeps the ratio at 1 or more whether the mark is
            // darker or lighter than the pin. Black on white gives 1.05 / 0.05 = 21.
            float contrast = (MathF.Max(l, m) + 0.05f) / (MathF.Min(l, m) + 0.05f);
            Assert.True(contrast >= 3f, $"the mark on {c} has a contrast of only {contrast:0.0}");
        }
        // A colour added with a symbol of its own raises this count, so the number has to move
        // with the enum.
        Assert.Equal(12, Enum.GetValues<PinColor>().Select(PinPalette.Symbol).Distinct().Count());
    }

    [Theory]
    [MemberData(nameof(Symbols))]
    public void SymbolOutlinesTriangulateToTheirOwnArea(PinSymbol symbol)
    {
        var outline = SymbolMeshes.Outline(symbol);
        if (outline is null)
        {
            // The ring is a strip; its mesh must still face the viewer.
            var ring = SymbolMeshes.Get(symbol);
            Assert.All(ring.Normals, n => Assert.Equal(1f, n.Y, 4));
            return;
        }
        float area = 0f;
        // The shoelace sum is positive for a counter-clockwise outline, and the modulo closes it
        // from the last point to the first. The unit square sums to 2, halved to 1.
        for (int i = 0; i < outline.Count; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % outline.Count];
            area += a.X * b.Y - b.X * a.Y;
        }
        area *= 0.5f;
        Assert.True(area > 0.05f, $"{symbol} must run counter-clockwise and be of a readable size");

        // The triangle areas keep their sign, so a flipped or missing triangle lowers the sum and
        // an overlap raises it.
        float sum = SymbolMeshes.Triangulate(outline).Sum(t =>
        {
            var (i, j, k) = t;
            var p = outline[i];
            var q = outline[j];
            var r = outline[k];
            return 0.5f * ((q.X - p.X) * (r.Y - p.Y) - (q.Y - p.Y) * (r.X - p.X));
        });
        Assert.Equal(area, sum, 3);

        // The mesh's triangles face +Y (front normal = cross(b - a, c - a)).
        var mesh = SymbolMeshes.Get(symbol);
        // Three indices make one triangle, hence the step of 3 and the t / 3 in the message.
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            var a = mesh.Positions[mesh.Indices[t]];
            var n = Vector3.Cross(mesh.Positions[mesh.Indices[t + 1]] - a, mesh.Positions[mesh.Indices[t + 2]] - a);
            Assert.True(n.Y > 0f, $"{symbol} triangle {t / 3} faces away");
        }
    }

    /// <summary>
    /// Reading the enum means that a new symbol is tested without a change here.
    /// </summary>
    public static TheoryData<PinSymbol> Symbols => new(Enum.GetValues<PinSymbol>());
}
