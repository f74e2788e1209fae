namespace VornBlast.Engine;

/// <summary>The three levels of the platform log.</summary>
public enum LogLevel { Debug, Info, Warn, Error }
