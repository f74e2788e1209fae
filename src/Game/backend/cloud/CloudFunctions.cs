namespace VornBlast.Game.Backend.Cloud;

/// <summary>The title's cloud functions, by their exact names, and which of them ask for a PlayStream event.</summary>
public static class CloudFunctions
{
    public const string CREATE_USER = "createUser";
    public const string HAS_DAY_PASSED = "hasDayPassed";
    public const string UPDATE_HIGH_SCORE = "UpdateHighScore";
    public const string ADD_POINT = "addPoint";
    public const string SUBTRACT_POINT = "subtractPoint";
    public const string GET_POINTS = "getPoints";
    public const string GET_SAT_REDEEMED = "getsatRedeemed";
    public const string WITHDRAW = "withdraw";
    public const string SET_SAT_REDEEMED = "setsatRedeemed";
    public const string GET_BALANCE = "GetBalance";
    public const string UPDATE_BALANCE = "UpdateBalance";
    public const string ADD_ZUVO = "addZuvo";
    public const string IS_ENROLLED_IN_TOURNAMENT = "isEnrolledInTournament";
    public const string ENROLL_TOURNAMENT = "enrollTournament";
    public const string USER_WITHDRAW = "UserWithdraw";
    public const string GET_USER_DATA = "getUserData";
    public const string REDEEM_REFERRAL = "RedeemReferral";
    /// <summary>Ours, beside the title's: opens a level run when a level starts.</summary>
    public const string START_LEVEL_RUN = "startLevelRun";

    // Ours, beside the title's: the tournament's figures and a run's score, which only the server records.
    public const string GET_TOURNAMENT = "getTournament";
    public const string SUBMIT_TOURNAMENT_SCORE = "submitTournamentScore";

    public static readonly IReadOnlyList<string> All =
    [
        CREATE_USER, HAS_DAY_PASSED, UPDATE_HIGH_SCORE, ADD_POINT, SUBTRACT_POINT, GET_POINTS,
        GET_SAT_REDEEMED, WITHDRAW, SET_SAT_REDEEMED, GET_BALANCE, UPDATE_BALANCE, ADD_ZUVO,
        IS_ENROLLED_IN_TOURNAMENT, ENROLL_TOURNAMENT, USER_WITHDRAW, GET_USER_DATA, REDEEM_REFERRAL,
    ];

    /// <summary>The value of the request's GeneratePlayStreamEvent: true for five functions, unset (null) for the rest.</summary>
    public static bool? GeneratePlayStreamEvent(string functionName) => functionName switch
    {
        GET_POINTS or GET_SAT_REDEEMED or IS_ENROLLED_IN_TOURNAMENT or GET_USER_DATA or REDEEM_REFERRAL => true,
        _ => null,
    };

    /// <summary>Functions that move money or book an outcome: each call carries a request id of
    /// its own, kept across its resends, so a lost answer can be asked for again safely.</summary>
    public static bool BooksOutcome(string functionName) => functionName switch
    {
        UPDATE_BALANCE or WITHDRAW or USER_WITHDRAW or SET_SAT_REDEEMED or ENROLL_TOURNAMENT or ADD_ZUVO
            or SUBMIT_TOURNAMENT_SCORE or UPDATE_HIGH_SCORE or REDEEM_REFERRAL or CloudScript.DRAW_WHEEL_SPIN or START_LEVEL_RUN => true,
        _ => false,
    };

    /// <summary>How a function's call is resent when its answer is lost: every read and every
    /// call with a request id a few times; a change without one never (the ZEBEDEE code
    /// exchange spends a single-use code; the point changes carry no id).</summary>
    public static Resend ResendOf(string functionName) =>
        functionName is GET_USER_DATA or ADD_POINT or SUBTRACT_POINT ? Resend.Never : Resend.Few;
}
