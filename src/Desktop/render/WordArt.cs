using System.Numerics;
using Raylib_cs;

namespace VornBlast.Desktop.Render;

/// <summary>
/// The compliments' word pictures ("Great!", "Awesome!"...): bold text in a warm colour
/// with a thick dark outline, fitted to the sprite's box and turned with it.
/// </summary>
internal sealed class WordArt(Fonts fonts)
{
    private static readonly Dictionary<string, (string Text, Color Fill)> Words = new(StringComparer.Ordinal)
    {
        ["compliment_threehit"] = ("Three Hit!", new Color(255, 213, 79, 255)),
        ["compliment_fourhit"] = ("Four Hit!", new Color(255, 183, 77, 255)),
        ["compliment_goodjob"] = ("Good Job!", new Color(129, 212, 250, 255)),
        ["compliment_great"] = ("Great!", new Color(165, 214, 167, 255)),
        ["compliment_welldone"] = ("Well Done!", new Color(255, 138, 128, 255)),
        ["compliment_excellent"] = ("Excellent!", new Color(206, 147, 216, 255)),
        ["compliment_awesome"] = ("Awesome!", new Color(255, 241, 118, 255)),
    };

    public static bool IsWord(string sprite) => sprite.StartsWith("compliment_", StringComparison.Ordinal);

    public void Draw(string sprite, Vector2 centre, Vector2 box, float degrees, Color tint)
    {
        if (!Words.TryGetValue(sprite, out var word))
            word = (sprite["compliment_".Length..], new Color(255, 255, 255, 255));
        // Fit the word's width to the box, and its height to most of it.
        float size = box.Y * 0.8f;
        var m = fonts.Measure(word.Text, size, bold: true);
        if (m.X > box.X) size *= box.X / m.X;
        m = fonts.Measure(word.Text, size, bold: true);
        var fill = new Color((byte)(word.Fill.R * tint.R / 255), (byte)(word.Fill.G * tint.G / 255), (byte)(word.Fill.B * tint.B / 255), tint.A);
        var outline = new Color((byte)60, (byte)25, (byte)10, tint.A);
        float o = MathF.Max(2f, size * 0.07f);
        // Text turns about the box centre; the outline is eight offset copies.
        Rlgl.PushMatrix();
        Rlgl.Translatef(centre.X, centre.Y, 0);
        Rlgl.Rotatef(degrees, 0, 0, 1);
        var at = new Vector2(-m.X / 2, -m.Y / 2);
        for (int k = 0; k < 8; k++)
        {
            float a = k * MathF.PI / 4;
            fonts.Draw(word.Text, at + new Vector2(MathF.Cos(a), MathF.Sin(a)) * o, size, true, outline);
        }
        fonts.Draw(word.Text, at, size, true, fill);
        Rlgl.PopMatrix();
    }
}
