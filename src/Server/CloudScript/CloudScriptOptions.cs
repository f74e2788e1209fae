namespace VornBlast.Server.CloudScript;

/// <summary>Settings of the cloud-function call (section "Backend").</summary>
public sealed class CloudScriptOptions
{
    /// <summary>The largest FunctionParameter, unless a function registers a limit of its own.</summary>
    public int MaxFunctionParameterBytes { get; set; } = 30_000;
    public int CloudScriptRevision { get; set; } = 1;
}
