using VornBlast.Server.Hosting;

// The Vorn-Blast backend, standalone:
//   dotnet run --project src/Server -- --urls http://127.0.0.1:5080
// Settings come from the defaults in appsettings.json (built in), then appsettings.json in the
// working directory, then environment variables (Backend__DatabasePath=...), then the command
// line (--Backend:TitleId=...). See BackendHost for what the service holds and serves.
var builder = WebApplication.CreateBuilder(args);
BackendHost.AddDefaults(builder.Configuration);
var app = BackendHost.Build(builder);
app.Run();

public partial class Program { }
