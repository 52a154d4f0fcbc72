namespace Threefold.Desktop.Hosting;

/// <summary>No window could be opened (no display, or no OpenGL 3.3 context). The message is one printable line.</summary>
public sealed class DisplayUnavailableException(string message) : Exception(message);
