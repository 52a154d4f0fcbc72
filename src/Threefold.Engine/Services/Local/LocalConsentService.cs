using System.Globalization;
using System.Text.Json;
using Threefold.Engine.Logging;

namespace Threefold.Engine.Services.Local;

/// <summary>Shows the consent question as the game's own modal, on the main thread.</summary>
public interface IConsentFormPresenter
{
    /// <summary>Puts the question on screen; null when shown, otherwise why not. <paramref name="answered"/> gets true for accept.</summary>
    string? ShowConsentForm(Action<bool> answered);
}

/// <summary>
/// The desktop's consent service: the answer is asked once, in the game's modal, and remembered in a small file of
/// the data folder (in memory only without one). Completions come on the service's own thread. A form asked for off
/// the main thread is refused with a form error, as the platform refuses to touch the screen from a worker.
/// </summary>
public sealed class LocalConsentService : IConsentService, IDisposable
{
    public const string FileName = "consent.json";
    /// <summary>An answer is one line; anything bigger is not one.</summary>
    public const int MaxFileBytes = 4 * 1024;

    private readonly string? _path;
    private readonly Action<string>? _log;
    private readonly object _gate = new();
    private int _uiThread;
    private bool? _accepted;
    private ConsentStatus _status;
    private ConsentRequestParameters _parameters = new();

    /// <param name="path">The file the answer is kept in; null keeps it in memory.</param>
    /// <param name="answered">An answer given before (in memory only, when there is no file).</param>
    public LocalConsentService(string? path = null, bool? answered = null, Func<double>? clock = null, Action<string>? log = null)
    {
        _path = path;
        _log = log;
        Thread = new ServiceThread("consent", clock, log);
        _uiThread = Environment.CurrentManagedThreadId;
        _accepted = path is null ? answered : ReadAnswer(path, log);
        // As the platform's service keeps the last launch's status: an answer given before is known from the start.
        _status = _accepted is null ? ConsentStatus.Unknown : ConsentStatus.Obtained;
    }

    public ServiceThread Thread { get; }

    /// <summary>Draws the question; set on the main thread.</summary>
    public IConsentFormPresenter? FormPresenter { get; set; }

    /// <summary>An error every information update answers with (for trying the failure path).</summary>
    public FormError? UpdateError { get; set; }

    public ConsentStatus Status
    {
        get { lock (_gate) return _status; }
    }

    /// <summary>The remembered answer: true accepted, false declined, null not asked yet.</summary>
    public bool? Accepted
    {
        get { lock (_gate) return _accepted; }
    }

    public int FormsShown { get; private set; }

    /// <summary>The main thread, from which alone the form may be asked for; the thread that calls this.</summary>
    public void AttachMainThread() => _uiThread = Environment.CurrentManagedThreadId;

    public void RequestConsentInfoUpdate(ConsentRequestParameters parameters, Action<FormError?> onUpdated)
    {
        Thread.Post(() =>
        {
            if (UpdateError is { } error)
            {
                onUpdated(error);
                return;
            }
            lock (_gate)
            {
                _parameters = parameters;
                _status = parameters.TagForUnderAgeOfConsent ? ConsentStatus.NotRequired
                    : _accepted is null ? ConsentStatus.Required : ConsentStatus.Obtained;
            }
            onUpdated(null);
        });
    }

    public void LoadAndShowConsentFormIfRequired(Action<FormError?> onDismissed)
    {
        if (Environment.CurrentManagedThreadId != _uiThread)
        {
            Thread.Post(() => onDismissed(new FormError(2, "The consent form must be shown from the main thread.")));
            return;
        }
        if (Status != ConsentStatus.Required)
        {
            Thread.Post(() => onDismissed(null));
            return;
        }
        if (FormPresenter is not { } presenter)
        {
            Thread.Post(() => onDismissed(new FormError(3, "No screen to show the consent form on.")));
            return;
        }
        var refusal = presenter.ShowConsentForm(accepted =>
        {
            lock (_gate)
            {
                _accepted = accepted;
                _status = ConsentStatus.Obtained;
            }
            Thread.Post(() =>
            {
                Remember(accepted);
                onDismissed(null);
            });
        });
        if (refusal is not null) Thread.Post(() => onDismissed(new FormError(4, refusal)));
        else FormsShown++;
    }

    private void Remember(bool accepted)
    {
        if (_path is null) return;
        var json = JsonSerializer.Serialize(new Answer { Accepted = accepted, AnsweredAt = DateTimeOffset.UtcNow.ToString("O", CultureInfo.InvariantCulture) });
        try
        {
            var temp = _path + ".tmp";
            SmallFile.WriteNew(temp, json);
            // A rename replaces whatever stands at the name (a link too) without following it.
            File.Move(temp, _path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log?.Invoke($"consent: the answer could not be kept in {OutsideText.ForLog(_path)} ({OutsideText.Reason(ex)}); it is asked again next time");
        }
    }

    /// <summary>The stored answer; a file that cannot be read is moved aside (one line) and the question is asked again.</summary>
    private static bool? ReadAnswer(string path, Action<string>? log)
    {
        if (!File.Exists(path)) return null;
        try
        {
            // Only a plain file: a link, a pipe or a device holds no answer, and is moved aside as one.
            var bytes = SmallFile.Read(path, MaxFileBytes, out var refused);
            if (bytes is null && refused is null) return null;
            var answer = bytes is null ? null : JsonSerializer.Deserialize<Answer>(SmallFile.WithoutBom(bytes).Span);
            if (answer?.Accepted is { } accepted) return accepted;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log?.Invoke($"consent: {OutsideText.ForLog(path)} cannot be read ({OutsideText.Reason(ex)}); the question is asked again");
            return null;
        }
        catch (JsonException)
        {
        }
        var aside = path + ".broken-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        try
        {
            File.Move(path, aside);
            log?.Invoke($"consent: {OutsideText.ForLog(path)} holds no answer; it was moved aside as {OutsideText.FileName(aside)} and the question is asked again");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log?.Invoke($"consent: {OutsideText.ForLog(path)} holds no answer and cannot be moved aside ({OutsideText.Reason(ex)}); the question is asked again");
        }
        return null;
    }

    public void Dispose() => Thread.Dispose();

    private sealed class Answer
    {
        public bool? Accepted { get; set; }
        public string? AnsweredAt { get; set; }
    }
}
