namespace VornBlast.Desktop.App;

/// <summary>A flag or setting the executable cannot use; the message is shown to the user as is.</summary>
public sealed class DesktopOptionsException(string message) : Exception(message);
