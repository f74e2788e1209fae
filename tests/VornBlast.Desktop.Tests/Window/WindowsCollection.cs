namespace VornBlast.Desktop.Tests;

/// <summary>Tests that open the game's window run one after another: a test that clicks into the
/// window must find its own on the display, not another test's on top of it.</summary>
[CollectionDefinition(NAME)]
public sealed class WindowsCollection
{
    public const string NAME = "Game windows";
}
