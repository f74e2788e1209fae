namespace VornBlast.ServerLoad;

/// <summary>Settings every load row starts the service with.</summary>
public static class BenchSettings
{
    /// <summary>Every request budget lifted out of reach: the bench loads one service from a few
    /// addresses, which the budgets exist to stop. A budget added to the service belongs here.</summary>
    public static IReadOnlyDictionary<string, string> Unlimited { get; } = new Dictionary<string, string>
    {
        ["Backend:RateLimitRequests"] = "1000000000",
        ["Backend:AddressRequests"] = "1000000000",
        ["Backend:RegistrationsPerAddress"] = "1000000000",
        ["Backend:LoginsPerAddress"] = "1000000000",
        ["Backend:LevelRunsPerAddress"] = "1000000000",
    };
}
