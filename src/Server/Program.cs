using Yumlira.Server.Operations;

// Stand-alone server: serve the game, or run one of the operator's commands (see ServerCommand.Usage).
return await ServerMain.RunAsync(args);
