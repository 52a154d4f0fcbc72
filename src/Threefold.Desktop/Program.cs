return Threefold.Desktop.Game.Launcher.Start(args);
