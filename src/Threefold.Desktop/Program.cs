return Threefold.Desktop.Launch.Launcher.Start(args);
