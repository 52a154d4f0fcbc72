Threefold.Desktop.Hosting.ParentConsole.Attach();
return Threefold.Desktop.Launch.Launcher.Start(args);
