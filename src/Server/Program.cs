using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Configuration;
using Yumlira.Server;
using Yumlira.Server.Hosting;

// Stand-alone server: settings from appsettings.json, then YUMLIRA_* environment variables, then the command line.
var builder = WebApplication.CreateBuilder(args);
builder.Configuration.AddEnvironmentVariables("YUMLIRA_");
builder.Configuration.AddCommandLine(args);
var app = await GameServerApp.BuildAsync(builder, settings => settings.Bind(builder.Configuration), CancellationToken.None);
await app.RunAsync();
