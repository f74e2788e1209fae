using VornBlast.Server.Hosting;

// The Vorn-Blast backend, standalone (docs/SERVER.md):
//   dotnet run -c Release --project src/Server -- --urls http://127.0.0.1:5080 --Backend:DatabasePath=/var/lib/vornblast/backend.db
// Settings come from the defaults in appsettings.json (built in), then appsettings.json in the
// working directory, then environment variables (Backend__DatabasePath=...), then the command
// line (--Backend:TitleId=...). See BackendHost for what the service holds and serves.
var builder = WebApplication.CreateBuilder(args);
BackendHost.AddDefaults(builder.Configuration);
var app = BackendHost.Build(builder);
app.Logger.LogInformation("Database: {Path}", app.Services.GetRequiredService<VornBlast.Server.Storage.Database>().Path);
app.Run();

public partial class Program { }
