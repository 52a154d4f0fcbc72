namespace Threefold.Game; internal static class Placeholder {}
