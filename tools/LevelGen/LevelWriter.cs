/*
 * Assembles one level's JSON text by hand, because the layout is meant for people to edit. Scalar
 * fields go first through Field, then the waves, then the path nodes, with floats passing through
 * F and points through P. Nothing here touches the disk: Program runs the returned string through
 * LevelLoader.Parse before saving it.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using VornBlast.Game.Chain;

namespace VornBlast.LevelGen;

/// <summary>Writes a level as the hand-editable JSON the game reads: one wave per line, nodes in rows.</summary>
internal static class LevelWriter
{
    public static string Write(Attacks a)
    {
        var sb = new StringBuilder();
        sb.Append("{\n");
        Field(sb, "speed", F(a.speed));
        Field(sb, "numPaths", a.numPaths.ToString(CultureInfo.InvariantCulture));
        Field(sb, "numColors", a.numColors.ToString(CultureInfo.InvariantCulture));
        Field(sb, "maxSameBalls", a.maxSameBalls.ToString(CultureInfo.InvariantCulture));
        Field(sb, "sameBallCoef", a.sameBallCoef.ToString(CultureInfo.InvariantCulture));
        Field(sb, "score", a.score.ToString(CultureInfo.InvariantCulture));
        Field(sb, "quad", JsonSerializer.Serialize(a.quad));
        Field(sb, "shooterType", JsonSerializer.Serialize(a.shooterType.ToString()));
        Field(sb, "cannonPosition", P(a.cannonPosition));
        var ic = a.itemConfig;
        Field(sb, "itemConfig",
            $"{{ \"maxItems\": {ic.maxItems}, \"randomCoef\": {F(ic.randomCoef)}, \"minExplodeBalls\": {ic.minExplodeBalls}, \"gapTime\": {F(ic.gapTime)} }}");
        sb.Append("  \"attacks\": [\n");
        for (int i = 0; i < a.attacks.Count; i++)
        {
            var w = a.attacks[i];
            // A random wave stores its length range, and its hidden and black counts only when
            // above zero; any other wave stores its exact ball list.
            string body = w.IsRandom
                ? $"\"ballFrom\": {w.ballFrom}, \"ballTo\": {w.ballTo}"
                  + (w.numHidden > 0 ? $", \"numHidden\": {w.numHidden}" : "")
                  + (w.numBlack > 0 ? $", \"numBlack\": {w.numBlack}" : "")
                : $"\"listBalls\": {JsonSerializer.Serialize(w.listBalls)}";
            sb.Append($"    {{ {body}, \"delay\": {F(w.delay)} }}{(i + 1 < a.attacks.Count ? "," : "")}\n");
        }
        sb.Append("  ],\n  \"paths\": [\n");
        for (int k = 0; k < a.paths.Count; k++)
        {
            sb.Append("    [\n");
            var nodes = a.paths[k];
            // Six nodes a row: 14 nodes give rows of 6, 6 and 2, and only the last goes without a
            // comma.
            for (int j = 0; j < nodes.Count; j += 6)
            {
                var row = string.Join(", ", nodes.Skip(j).Take(6).Select(P));
                sb.Append($"      {row}{(j + 6 < nodes.Count ? "," : "")}\n");
            }
            sb.Append($"    ]{(k + 1 < a.paths.Count ? "," : "")}\n");
        }
        sb.Append("  ]\n}\n");
        return sb.ToString();
    }

    /// <summary>
    /// Always ends in a comma, so another property must follow; "paths" closes the object without
    /// using this.
    /// </summary>
    static void Field(StringBuilder sb, string name, string value) => sb.Append($"  \"{name}\": {value},\n");

    /// <summary>
    /// The invariant culture keeps the decimal point a point on any machine; trailing zeros drop,
    /// so 0.50 becomes 0.5.
    /// </summary>
    static string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    static string P(Vector2 v) => $"[{F(MathF.Round(v.X, 2))}, {F(MathF.Round(v.Y, 2))}]";
}
