using VornBlast.Engine;
using VornBlast.Engine.UI;

namespace VornBlast.Game.Rewards;

/// <summary>A label that shows what <see cref="read"/> answers, read again every frame (balances that change under it).</summary>
public sealed class LiveText : Component
{
    public Text text { get; set; } = null!;
    public Func<string> read { get; set; } = () => "";

    public override void Update() => text.text = read();
}
