using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;
using Threefold.Engine.Logging;

namespace Threefold.Engine.Services.Local;

/// <summary>
/// The desktop's push messaging. A registration token is made for the run and handed to the first token listener;
/// it lives in memory only. Messages are small JSON files dropped into an inbox folder
/// (<c>{"sender": "...", "title": "...", "body": "..."}</c>, title and body optional): each is delivered once, on the
/// service's own thread, and then moved into "delivered" (or, when it is none, into "rejected" with one line). Only
/// plain files are read, never past the size cap; a link, a pipe or a device is set aside unopened, and no file, however
/// bad, stops the polling. What the log says of a file (its name, a parser's message) is made safe first.
/// </summary>
public sealed class InboxMessaging : IMessaging, IDisposable
{
    public const string FolderName = "inbox";
    public const string DeliveredFolder = "delivered";
    public const string RejectedFolder = "rejected";
    /// <summary>A message is a few lines; anything bigger is not one.</summary>
    public const int MaxMessageBytes = 16 * 1024;

    private readonly string? _inbox;
    private readonly Action<string>? _log;
    private readonly double _pollSeconds;
    private readonly object _gate = new();
    /// <summary>Files that could not be moved out of the inbox: looked at once, not every poll.</summary>
    private readonly HashSet<string> _stuck = new(StringComparer.Ordinal);
    private EventHandler<TokenReceivedEventArgs>? _tokenReceived;
    private EventHandler<MessageReceivedEventArgs>? _messageReceived;
    private bool _polling;
    private bool _disposed;

    /// <param name="inbox">The folder watched for messages; null receives none.</param>
    public InboxMessaging(string? inbox = null, Func<double>? clock = null, Action<string>? log = null, double pollSeconds = 0.5)
    {
        _inbox = inbox;
        _log = log;
        _pollSeconds = pollSeconds;
        Thread = new ServiceThread("messaging", clock, log);
        // Made when first asked for (on the service's thread): the system's random source is slow to open.
        _token = new Lazy<string>(NewToken, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    public ServiceThread Thread { get; }

    /// <summary>The run's registration token (for the test that proves it is written nowhere).</summary>
    private readonly Lazy<string> _token;

    internal string Token => _token.Value;

    public int Delivered { get; private set; }

    public event EventHandler<TokenReceivedEventArgs>? TokenReceived
    {
        add
        {
            lock (_gate) _tokenReceived += value;
            if (value is not null) Thread.Post(() => value(this, new TokenReceivedEventArgs(Token)));
        }
        remove
        {
            lock (_gate) _tokenReceived -= value;
        }
    }

    public event EventHandler<MessageReceivedEventArgs>? MessageReceived
    {
        add
        {
            lock (_gate)
            {
                _messageReceived += value;
                if (_polling || _inbox is null || _disposed) return;
                _polling = true;
            }
            Thread.Post(Poll);
        }
        remove
        {
            lock (_gate) _messageReceived -= value;
        }
    }

    private static string NewToken()
    {
        Span<byte> bytes = stackalloc byte[32];
        RandomNumberGenerator.Fill(bytes);
        return Convert.ToBase64String(bytes).Replace('+', '-').Replace('/', '_').TrimEnd('=');
    }

    private void Poll()
    {
        lock (_gate)
            if (_disposed) return;
        try
        {
            if (Directory.Exists(_inbox))
            {
                var files = Directory.GetFiles(_inbox!, "*.json");
                Array.Sort(files, StringComparer.Ordinal);
                foreach (var file in files)
                {
                    if (_stuck.Contains(file)) continue;
                    try
                    {
                        Deliver(file);
                    }
                    catch (Exception ex)
                    {
                        // One file never ends the messaging: it is looked at no more in this run.
                        _stuck.Add(file);
                        _log?.Invoke($"messaging: {OutsideText.FileName(file)} could not be handled ({OutsideText.Reason(ex)}); it is not read again in this run");
                    }
                }
            }
            _unreadable = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (!_unreadable) _log?.Invoke($"messaging: the inbox {OutsideText.ForLog(_inbox)} cannot be read ({OutsideText.Reason(ex)})");
            _unreadable = true;
        }
        finally
        {
            Thread.Post(Poll, _pollSeconds);
        }
    }

    /// <summary>The inbox could not be listed at the last look: said once, not at every poll.</summary>
    private bool _unreadable;

    private void Deliver(string file)
    {
        var (message, fault, wait) = Read(file);
        if (message is null)
        {
            if (fault is null) return;
            // A file written a moment ago may still be half written by whoever drops it in: judged once it has rested.
            if (wait && RecentlyWritten(file)) return;
            var moved = MoveInto(file, RejectedFolder);
            _log?.Invoke($"messaging: {OutsideText.FileName(file)} is not a message ({OutsideText.ForLog(fault)}); it was moved to "
                + (moved is null ? "nowhere (it could not be moved)" : RejectedFolder + "/" + OutsideText.FileName(moved)));
            return;
        }
        if (MoveInto(file, DeliveredFolder) is null) return;
        Delivered++;
        EventHandler<MessageReceivedEventArgs>? handlers;
        lock (_gate) handlers = _messageReceived;
        handlers?.Invoke(this, new MessageReceivedEventArgs(message));
    }

    /// <summary>How long a file that does not read as a message is left alone after its last write.</summary>
    public static readonly TimeSpan SettleTime = TimeSpan.FromSeconds(2);

    private static bool RecentlyWritten(string file)
    {
        try
        {
            return DateTime.UtcNow - File.GetLastWriteTimeUtc(file) < SettleTime;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// The message in <paramref name="file"/>, or why it is none (null for a file gone meanwhile); <c>Wait</c> when the
    /// fault may only mean the file is still being written (a link is none, however long it rests).
    /// </summary>
    private static (RemoteMessage? Message, string? Fault, bool Wait) Read(string file)
    {
        byte[]? bytes;
        string? fault;
        try
        {
            bytes = SmallFile.Read(file, MaxMessageBytes, out fault);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Held by whoever writes it, most likely: looked at again until it has rested.
            return (null, "it cannot be read: " + OutsideText.Reason(ex), true);
        }
        if (bytes is null) return (null, fault, fault is not "a link");
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(SmallFile.WithoutBom(bytes));
        }
        catch (JsonException ex)
        {
            return (null, "not JSON: " + ex.Message, true);
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return (null, "not one JSON object", true);
            try
            {
                var sender = Text(root, "sender");
                var title = Text(root, "title");
                var body = Text(root, "body");
                var notification = title is null && body is null ? null : new PushNotification(title, body);
                return (new RemoteMessage(sender, notification), null, false);
            }
            catch (InvalidOperationException)
            {
                // An escaped half of a surrogate pair, or bytes that are not UTF-8: no text the game could show.
                return (null, "a text that is not valid Unicode", false);
            }
        }
    }

    private static string? Text(JsonElement root, string key) =>
        root.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    /// <summary>Moves the file (a link itself, never what it leads to) into a subfolder of the inbox, never over another; the path it went to, or null.</summary>
    private string? MoveInto(string file, string folder)
    {
        try
        {
            var target = Path.Combine(_inbox!, folder);
            Directory.CreateDirectory(target);
            var name = Path.GetFileName(file);
            var destination = Path.Combine(target, name);
            if (File.Exists(destination))
                destination = Path.Combine(target, Path.GetFileNameWithoutExtension(name) + "-" + DateTime.UtcNow.ToString("yyyyMMddHHmmssfff", CultureInfo.InvariantCulture) + Path.GetExtension(name));
            File.Move(file, destination);
            return destination;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _stuck.Add(file);
            _log?.Invoke($"messaging: {OutsideText.FileName(file)} cannot be moved out of the inbox ({OutsideText.Reason(ex)}); it is left there and not read again in this run");
            return null;
        }
    }

    public void Dispose()
    {
        lock (_gate) _disposed = true;
        Thread.Dispose();
    }
}
