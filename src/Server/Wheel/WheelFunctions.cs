using VornBlast.Server.CloudScript;
using VornBlast.Server.Money;
using VornBlast.Server.Storage;

namespace VornBlast.Server.Wheel;

/// <summary>
/// "DrawWheelSpin": the server picks where the wheel stops. The game only animates to the
/// drawn piece; "UpdateBalance" with "SPIN WHEEL" then pays that spin once.
/// </summary>
public sealed class WheelFunctions(Database db, Ledger ledger, WheelTable table, WheelOptions rewards) : IFunctionArea
{
    public const string Name = "DrawWheelSpin";
    public const string HeldName = "getWheelSpin";

    public void Register(FunctionTable t)
    {
        t.Add(Name, Draw);
        t.Add(HeldName, Held);
    }

    /// <summary>The spin still waiting to be claimed, without drawing one: a game that lost a
    /// claim's answer reads here whether the prize was paid.</summary>
    private Task<object> Held(FunctionCall call)
    {
        var held = db.Read(c => WheelSpins.Held(c, null, call.PlayerId));
        return Task.FromResult<object>(held is null
            ? new WheelSpinWire(HeldName, false, "No prize is waiting to be claimed.", null, Pieces())
            : new WheelSpinWire(HeldName, true, "Your last spin is still waiting to be claimed.",
                new WheelSpinWire.SpinWire(held.Id, held.Piece, held.Kind, held.Amount), Pieces()));
    }

    private async Task<object> Draw(FunctionCall call)
    {
        var answer = await db.WriteOnceAsync(call, Name, (c, tx) =>
        {
            var again = WheelSpins.Held(c, tx, call.PlayerId);
            var spin = again;
            if (spin is null)
            {
                if (!ledger.ClaimSlot(c, tx, call.PlayerId, "wheel-spin:" + Stamp.Day(call.Now), rewards.WheelClaimsPerDay))
                    throw new DomainRefusal($"No more spins today: the wheel turns {rewards.WheelClaimsPerDay} times a day.");
                int piece = table.Draw();
                var p = table.Pieces[piece];
                spin = new WheelSpins.Spin(Secrets.NewToken()[..16], piece, p.Kind, p.Amount, Settled: !p.PaysSats);
                WheelSpins.Insert(c, tx, call.PlayerId, spin, call.Now);
            }
            return new WheelSpinWire(Name, true, again is not null ? "Your last spin is still waiting to be claimed." : "Spin drawn.",
                new WheelSpinWire.SpinWire(spin.Id, spin.Piece, spin.Kind, spin.Amount), Pieces());
        }, r => new WheelSpinWire(Name, false, r.Message, null, Pieces()));
        if (answer is WheelSpinWire { spin: { } drawn } w)
            call.Log($"{(w.data == "Spin drawn." ? "Drew" : "Held")} piece {drawn.piece}: {drawn.amount} {drawn.kind}");
        return answer;
    }

    private List<WheelSpinWire.PieceWire> Pieces() => table.Pieces.Select(p => new WheelSpinWire.PieceWire(p.Kind, p.Amount)).ToList();
}

/// <summary>The answer of "DrawWheelSpin": the envelope, the drawn spin (absent when refused) and the wheel's pieces.</summary>
public sealed record WheelSpinWire(string type, bool success, string data, WheelSpinWire.SpinWire? spin, List<WheelSpinWire.PieceWire> pieces)
{
    public sealed record SpinWire(string spinId, int piece, string kind, int amount);
    public sealed record PieceWire(string kind, int amount);
}
