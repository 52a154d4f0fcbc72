// Sets up console and crash handlers before launching; Start's result becomes the exit code.
Threefold.Desktop.Hosting.ParentConsole.Attach();
Threefold.Desktop.Launch.CrashReporter.InstallProcessHandlers();
return Threefold.Desktop.Launch.Launcher.Start(args);
