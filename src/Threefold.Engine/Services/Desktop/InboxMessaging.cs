using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;
using Threefold.Engine.Logging;

namespace Threefold.Engine.Services.Desktop;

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
    /// fault may only mean the file is still being written. Only a plain file is opened (a link, a device or a pipe
    /// is none: a pipe would hold the thread, a device never end), and never more than the size cap is read.
    /// </summary>
    private static (RemoteMessage? Message, string? Fault, bool Wait) Read(string file)
    {
        var info = new FileInfo(file);
        if (info.LinkTarget is not null) return (null, "a link", false);
        if (!info.Exists) return (null, null, false);
        // A pipe or a device shows a length of 0, as a file just made does: neither is opened.
        if (info.Length == 0) return (null, "empty, or not a plain file", true);
        if (info.Length > MaxMessageBytes) return (null, $"larger than {MaxMessageBytes} bytes", true);
        byte[] bytes;
        try
        {
            bytes = ReadCapped(file, out var fault);
            if (fault is not null) return (null, fault, true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Held by whoever writes it, most likely: looked at again until it has rested.
            return (null, "it cannot be read: " + OutsideText.Reason(ex), true);
        }
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(bytes.AsMemory(Utf8Bom(bytes) ? 3 : 0));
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

    /// <summary>At most the cap and one byte more, whatever the file's length said when it was looked at.</summary>
    private static byte[] ReadCapped(string file, out string? fault)
    {
        fault = null;
        using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
        // Swapped for something else since the look: a pipe cannot seek, a device has no length.
        if (!stream.CanSeek || stream.Length == 0)
        {
            fault = "not a plain file";
            return [];
        }
        var buffer = new byte[MaxMessageBytes + 1];
        var read = 0;
        while (read < buffer.Length)
        {
            var n = stream.Read(buffer, read, buffer.Length - read);
            if (n == 0) break;
            read += n;
        }
        if (read > MaxMessageBytes) fault = $"larger than {MaxMessageBytes} bytes";
        return buffer[..read];
    }

    private static bool Utf8Bom(byte[] bytes) => bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF;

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
