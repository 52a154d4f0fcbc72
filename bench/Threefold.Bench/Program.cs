if (args is ["render", ..]) return Threefold.Bench.RenderBench.RunFromCommandLine(args[1..]);
return 0;
