namespace Threefold.Engine.Services;

/// <summary>The visible part of a push message.</summary>
public sealed record PushNotification(string? Title, string? Body);

/// <summary>A push message: who sent it and, optionally, what it shows.</summary>
public sealed record RemoteMessage(string? From, PushNotification? Notification);

public sealed class TokenReceivedEventArgs(string token) : EventArgs
{
    /// <summary>The device's registration token: a credential, never to be logged or stored in the clear.</summary>
    public string Token { get; } = token;
}

public sealed class MessageReceivedEventArgs(RemoteMessage message) : EventArgs
{
    public RemoteMessage Message { get; } = message;
}

/// <summary>Push messaging, by role. Both events may be raised on any thread.</summary>
public interface IMessaging
{
    event EventHandler<TokenReceivedEventArgs>? TokenReceived;
    event EventHandler<MessageReceivedEventArgs>? MessageReceived;
}
