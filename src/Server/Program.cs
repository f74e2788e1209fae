using VornBlast.Server.Hosting;

// The Vorn-Blast backend, standalone (docs/SERVER.md):
//   dotnet run -c Release --project src/Server -- --urls http://127.0.0.1:5080 --Backend:DatabasePath=/var/lib/vornblast/backend.db
// Settings come from the defaults in appsettings.json (built in), then appsettings.json in the
// working directory, then environment variables (Backend__DatabasePath=...), then the command
// line (--Backend:TitleId=...). See BackendHost for what the service holds and serves.
//
// Moving an embedded store's data to PostgreSQL (service stopped):
//   dotnet VornBlast.Server.dll copy-to-postgres <backend.db> "<connection string>"
if (args.Length > 0 && args[0] == "copy-to-postgres")
{
    if (args.Length != 3)
    {
        Console.Error.WriteLine("usage: copy-to-postgres <sqlite file> <postgresql connection string>");
        return 2;
    }
    try
    {
        VornBlast.Server.Storage.StoreCopy.Copy(args[1], args[2], Console.Out);
        return 0;
    }
    catch (Exception e) when (e is InvalidOperationException or System.Data.Common.DbException)
    {
        Console.Error.WriteLine("copy refused: " + e.Message);
        return 1;
    }
}

// Adding an operator of the console (asks for the password on the terminal):
//   dotnet VornBlast.Server.dll --create-operator NAME
if (args.Length > 0 && args[0] == "--create-operator")
{
    if (args.Length < 2)
    {
        Console.Error.WriteLine("usage: --create-operator NAME");
        return 2;
    }
    var settings = new ConfigurationBuilder();
    BackendHost.AddDefaults(settings);
    settings.AddJsonFile(Path.Combine(Directory.GetCurrentDirectory(), "appsettings.json"), optional: true).AddEnvironmentVariables().AddCommandLine(args[2..]);
    var file = settings.Build()["Console:OperatorsFile"] ?? "operators.json";
    return VornBlast.Server.Console.CreateOperatorCommand.Run(args[1], file, Console.In, Console.Out, interactive: !Console.IsInputRedirected);
}

// Settings are read once at start; watching the working directory for appsettings.json
// changes would also wake a watcher thread on every write to a database file kept there.
var builder = WebApplication.CreateBuilder([.. args, "--hostBuilder:reloadConfigOnChange=false"]);
BackendHost.AddDefaults(builder.Configuration);
// The console's operators, as --create-operator writes them.
builder.Configuration.AddJsonFile(Path.GetFullPath(builder.Configuration["Console:OperatorsFile"] ?? "operators.json"), optional: true, reloadOnChange: false);
WebApplication app;
try
{
    app = BackendHost.Build(builder);
}
catch (Exception e) when (StartFailure.Describe(e, StartFailure.Where(builder.Configuration)) is { } failure)
{
    // One line and a code a supervisor can act on; a stack trace would say nothing more.
    Console.Error.WriteLine("vornblast-server: not started: " + failure.Line);
    return failure.Code;
}
app.Logger.LogInformation("Database: {Path}", app.Services.GetRequiredService<VornBlast.Server.Storage.Database>().Path);
app.Run();
return 0;

public partial class Program { }
