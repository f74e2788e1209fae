namespace VornBlast.Server.Console;

/// <summary>Settings of the operators' console (section "Console").</summary>
public sealed class ConsoleOptions
{
    /// <summary>Operator name → password hash (the framework's <c>PasswordHasher</c> form).
    /// <c>--create-operator NAME</c> adds one to <see cref="OperatorsFile"/>.</summary>
    public Dictionary<string, string> Operators { get; set; } = new(StringComparer.Ordinal);

    /// <summary>A JSON settings file read after appsettings.json; relative to the working directory.</summary>
    public string OperatorsFile { get; set; } = "operators.json";

    /// <summary>Wrong passwords in a row that lock an operator out, and for how long.</summary>
    public int LockoutFailures { get; set; } = 5;
    public int LockoutMinutes { get; set; } = 15;

    public int SessionHours { get; set; } = 8;

    /// <summary>Ledger rows per page on a player's page.</summary>
    public int PageSize { get; set; } = 25;
}
