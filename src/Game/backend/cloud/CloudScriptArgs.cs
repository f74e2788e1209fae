// The argument objects of the cloud functions. Property names are the wire keys,
// letter for letter, and their order is the order they are sent in. Every key is
// sent, a null one as null.
namespace VornBlast.Game.Backend.Cloud;

public sealed record AmountArgs(int amount);

public sealed record SymbolArgs(string symbol);

public sealed record BalanceUpdateArgs(int amount, string type, string symbol);

/// <summary>A level-end credit with the proof of its run: the run the server opened and the
/// run's replay (base64 of the replay file), which the server plays to decide the outcome.</summary>
public sealed record LevelCreditArgs(int amount, string type, string symbol, string? runId, string? replay);

/// <summary>A tournament credit; `timestamp` in Unix seconds.</summary>
public sealed record TournamentCreditArgs(int score, string type, long timestamp, bool isTournamentFee);

/// <summary>`token` is the wallet service's secret token; `amount` goes as text.</summary>
public sealed record WalletWithdrawalArgs(string token, string amount, string symbol);

/// <summary>The ZEBEDEE authorisation-code exchange; a link without a code sends `code` null.</summary>
public sealed record ZbdCodeExchangeArgs(string client_id, string code_verifier, string grant_type, string redirect_uri, string? code)
{
    public const string AUTHORIZATION_CODE = "authorization_code";
}

public sealed record ReferralArgs(string referralCode);

/// <summary>A tournament run's score, named by the run the server opened.</summary>
/// <summary>A tournament score with the run's replay (base64 of the replay file); the server records what the replay yields.</summary>
public sealed record TournamentScoreArgs(string runId, int score, string? replay = null);

/// <summary>Opens a level run: the level's number and whether it is played as a tournament run.</summary>
public sealed record LevelRunArgs(int level, bool tournament);
