using VornBlast.Desktop.Diag;

namespace VornBlast.Desktop.Tests.App;

public sealed class CodeWarmerTests
{
    // Every kind of method the game's assemblies hold (generic, abstract, native imports, lambdas)
    // must be compiled or passed over without an exception escaping the worker.
    [Fact]
    public void Warming_the_frame_assemblies_compiles_them_without_throwing()
    {
        int compiled = CodeWarmer.Warm(CodeWarmer.Assemblies);
        Assert.True(compiled > 1000, $"only {compiled} methods compiled");
    }
}
