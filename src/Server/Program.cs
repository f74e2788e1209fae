var builder = WebApplication.CreateBuilder(args);
var app = builder.Build();
app.MapGet("/", () => "Vorn-Blast backend");
app.Run();

public partial class Program { }
