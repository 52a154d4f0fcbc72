Threefold.Desktop.Hosting.ParentConsole.Attach();
return Threefold.Desktop.Game.Launcher.Start(args);
