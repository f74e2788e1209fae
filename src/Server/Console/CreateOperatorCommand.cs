using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace VornBlast.Server.Console;

/// <summary><c>--create-operator NAME</c>: asks for the password on the terminal (never on the
/// command line, where the process list and the shell's history would show it) and writes the
/// salted hash into the operators file, keeping every other operator in it.</summary>
public static class CreateOperatorCommand
{
    public const int MinimumPassword = 12;

    /// <returns>The process's exit code.</returns>
    public static int Run(string name, string file, TextReader input, TextWriter output, bool interactive)
    {
        if (!OperatorAccounts.IsValidName(name))
        {
            output.WriteLine("An operator name is 1 to 40 letters, digits, dots, dashes or underscores.");
            return 2;
        }
        var password = Ask(input, output, interactive, $"Password for {name}: ");
        if (password is null || password.Length < MinimumPassword)
        {
            output.WriteLine($"The password needs at least {MinimumPassword} characters; nothing was written.");
            return 1;
        }
        if (interactive && Ask(input, output, true, "Again: ") != password)
        {
            output.WriteLine("The two passwords differ; nothing was written.");
            return 1;
        }
        Write(file, name, OperatorAccounts.Hash(name, password));
        output.WriteLine($"Operator {name} written to {Path.GetFullPath(file)}; restart the service to use it.");
        return 0;
    }

    /// <summary>Adds or replaces one operator in the file ({"Console":{"Operators":{name: hash}}}),
    /// written beside it first and moved over it, readable by its owner only.</summary>
    public static void Write(string file, string name, string hash)
    {
        var root = File.Exists(file) ? JsonNode.Parse(File.ReadAllText(file)) as JsonObject ?? [] : [];
        var console = root["Console"] as JsonObject ?? (JsonObject)(root["Console"] = new JsonObject());
        var operators = console["Operators"] as JsonObject ?? (JsonObject)(console["Operators"] = new JsonObject());
        operators[name] = hash;
        var temp = file + ".tmp";
        File.WriteAllText(temp, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n", new UTF8Encoding(false));
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(temp, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        File.Move(temp, file, overwrite: true);
    }

    private static string? Ask(TextReader input, TextWriter output, bool interactive, string prompt)
    {
        output.Write(prompt);
        output.Flush();
        if (!interactive) return input.ReadLine();
        // Read key by key so nothing is echoed.
        var sb = new StringBuilder();
        while (true)
        {
            var key = System.Console.ReadKey(intercept: true);
            if (key.Key == ConsoleKey.Enter) break;
            if (key.Key == ConsoleKey.Backspace) { if (sb.Length > 0) sb.Length--; continue; }
            if (!char.IsControl(key.KeyChar)) sb.Append(key.KeyChar);
        }
        output.WriteLine();
        return sb.ToString();
    }
}
