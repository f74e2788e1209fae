namespace VornBlast.Server.Storage;

/// <summary>
/// A write whose outcome the store cannot tell: its commit was sent but not confirmed (an
/// fsync of the log failed after the commit, or PostgreSQL's reply to COMMIT was lost). It
/// may have taken effect or not; the request's id tells which once the client asks again.
/// </summary>
public sealed class OutcomeUnknownException(string message, Exception? inner = null) : IOException(message, inner);
