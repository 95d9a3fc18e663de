// Passes the command line to AppEntry.Run and returns its result as exit code.
return App.AppEntry.Run(args);
