/*
 * Gives the same instant on every call, making time-stamped names predictable.
 */
namespace VornBlast.Desktop.Tests;

internal sealed class FixedClock(DateTimeOffset now) : TimeProvider
{
    public override DateTimeOffset GetUtcNow() => now;
}
