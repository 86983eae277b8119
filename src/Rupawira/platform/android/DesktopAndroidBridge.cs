using Rupawira.Platform.Share;

namespace Rupawira.Platform.Android;

/// One call that reached the bridge: the class or object it was made on, the member, and its arguments.
public sealed record JavaCall(string Target, string Member, IReadOnlyList<object?> Arguments)
{
    public override string ToString() => $"{Target}.{Member}({string.Join(", ", Arguments)})";
}

/// The desktop's stand-in for the few Java classes the app uses: Intent (its action and extra names, action,
/// extras, type), Uri.parse, and the current activity's startActivity. A send intent with a picture stream
/// opens the desktop share sheet; any other intent finds no activity, as on a phone with no app for it.
/// Every call is recorded, in order, for tests to read.
public sealed class DesktopAndroidBridge : IAndroidBridge
{
    public const string ActionSend = "android.intent.action.SEND";
    public const string ExtraStream = "android.intent.extra.STREAM";
    public const string ExtraText = "android.intent.extra.TEXT";
    public const string ExtraSubject = "android.intent.extra.SUBJECT";
    private const string ActivityClass = "android.app.Activity";

    private static readonly Dictionary<string, string> IntentStatics = new()
    {
        ["ACTION_SEND"] = ActionSend,
        ["EXTRA_STREAM"] = ExtraStream,
        ["EXTRA_TEXT"] = ExtraText,
        ["EXTRA_SUBJECT"] = ExtraSubject,
    };

    /// A parsed URI keeps its text as given: Uri.parse does not encode.
    private sealed record ParsedUri(string Text);

    private sealed class Intent
    {
        public string? Action;
        public string? Type;
        public readonly Dictionary<string, object?> Extras = new();
    }

    private readonly IShareService _share;
    private readonly object _lock = new();
    private readonly List<JavaCall> _calls = new();
    private readonly Dictionary<AndroidJavaObject, object> _objects = new(ReferenceEqualityComparer.Instance);
    private AndroidJavaObject? _activity;
    private int _nextId = 1;

    public DesktopAndroidBridge(IShareService share) => _share = share;

    /// Every call so far, in order.
    public IReadOnlyList<JavaCall> Calls
    {
        get { lock (_lock) return _calls.ToArray(); }
    }

    public object? GetStatic(string className, string field)
    {
        Record(className, field);
        if (className == JavaNames.Intent && IntentStatics.TryGetValue(field, out var value)) return value;
        if (className == JavaNames.Player && field == JavaNames.CurrentActivity) return _activity ??= Make(ActivityClass, new object());
        throw NoSuch("field", className, field);
    }

    public object? CallStatic(string className, string method, params object?[] args)
    {
        Record(className, method, args);
        if (className == JavaNames.Uri && method == "parse" && args is [string text]) return Make(JavaNames.Uri, new ParsedUri(text));
        throw NoSuch("static method", className, method);
    }

    public AndroidJavaObject New(string className, params object?[] args)
    {
        Record(className, "<init>", args);
        if (className == JavaNames.Intent && args.Length == 0) return Make(className, new Intent());
        throw NoSuch("constructor", className, "<init>");
    }

    public object? Call(AndroidJavaObject target, string method, params object?[] args)
    {
        Record(target.ToString(), method, args);
        var state = StateOf(target);
        switch (state, method, args)
        {
            case (Intent intent, "setAction", [string action]):
                intent.Action = action;
                return target;
            case (Intent intent, "setType", [string type]):
                intent.Type = type;
                return target;
            case (Intent intent, "putExtra", [string key, var value]):
                intent.Extras[key] = value;
                return target;
            case (not Intent and not ParsedUri, "startActivity", [AndroidJavaObject started]) when ReferenceEquals(target, _activity):
                StartActivity(StateOf(started) as Intent ?? throw new ArgumentException($"{started} is not an intent"));
                return null;
        }
        throw NoSuch("method", target.ClassName, method);
    }

    /// A send intent of a picture type with a file stream opens the share sheet on that file.
    private void StartActivity(Intent intent)
    {
        const string fileScheme = "file://";
        var stream = intent.Extras.GetValueOrDefault(ExtraStream) is AndroidJavaObject handle ? StateOf(handle) as ParsedUri : null;
        if (intent.Action != ActionSend || intent.Type?.StartsWith("image/", StringComparison.Ordinal) != true
            || stream is null || !stream.Text.StartsWith(fileScheme, StringComparison.Ordinal))
            throw new InvalidOperationException($"ActivityNotFoundException: no activity found to handle the intent (action {intent.Action}, type {intent.Type})");
        // A file URI is made of the raw path, so the path is what follows "file://".
        var path = stream.Text[fileScheme.Length..];
        _share.Share(new ShareRequest(new[] { (path, (string?)intent.Type) },
            intent.Extras.GetValueOrDefault(ExtraSubject) as string, intent.Extras.GetValueOrDefault(ExtraText) as string, null));
    }

    private AndroidJavaObject Make(string className, object state)
    {
        lock (_lock)
        {
            var handle = new AndroidJavaObject(this, className, _nextId++);
            _objects[handle] = state;
            return handle;
        }
    }

    private object StateOf(AndroidJavaObject handle)
    {
        lock (_lock)
            return _objects.TryGetValue(handle, out var state) ? state : throw new ArgumentException($"{handle} does not belong to this bridge");
    }

    private void Record(string target, string member, params object?[] args)
    {
        lock (_lock) _calls.Add(new JavaCall(target, member, args.ToArray()));
    }

    private static MissingMemberException NoSuch(string kind, string className, string member) =>
        new($"NoSuch{char.ToUpperInvariant(kind[0])}{kind[1..].Replace(" ", "")}Error: {className}.{member}");
}
