namespace Rupawira.Platform.Android;

/// The engine's bridge to Java classes: static fields and methods of a class by name, new objects, and
/// method calls on them. Objects the bridge hands out are opaque handles; only the bridge knows what they hold.
public interface IAndroidBridge
{
    object? GetStatic(string className, string field);
    object? CallStatic(string className, string method, params object?[] args);
    AndroidJavaObject New(string className, params object?[] args);
    object? Call(AndroidJavaObject target, string method, params object?[] args);
}

/// A handle on a Java class: reads its static fields and calls its static methods through the bridge.
public sealed class AndroidJavaClass
{
    private readonly IAndroidBridge _bridge;

    public AndroidJavaClass(IAndroidBridge bridge, string className)
    {
        _bridge = bridge;
        ClassName = className;
    }

    public string ClassName { get; }

    public T GetStatic<T>(string field) => Cast<T>(_bridge.GetStatic(ClassName, field), ClassName + "." + field);

    public T CallStatic<T>(string method, params object?[] args) =>
        Cast<T>(_bridge.CallStatic(ClassName, method, args), ClassName + "." + method);

    internal static T Cast<T>(object? value, string what) =>
        value is T typed ? typed : throw new InvalidCastException($"{what} gave {value?.GetType().Name ?? "null"}, not {typeof(T).Name}");
}

/// A Java object made or handed out by the bridge; its methods are called through the bridge.
public sealed class AndroidJavaObject
{
    private readonly IAndroidBridge _bridge;

    public AndroidJavaObject(IAndroidBridge bridge, string className, int id)
    {
        _bridge = bridge;
        ClassName = className;
        Id = id;
    }

    public string ClassName { get; }
    /// Tells objects of one bridge apart.
    public int Id { get; }

    public void Call(string method, params object?[] args) => _bridge.Call(this, method, args);

    public T Call<T>(string method, params object?[] args) => AndroidJavaClass.Cast<T>(_bridge.Call(this, method, args), ClassName + "." + method);

    public override string ToString() => $"{ClassName}#{Id}";
}

/// The Java names the app uses.
public static class JavaNames
{
    public const string Intent = "android.content.Intent";
    public const string Uri = "android.net.Uri";
    /// The engine's player class, whose static field "currentActivity" is the running activity.
    public const string Player = "rupawira.engine.Player";
    public const string CurrentActivity = "currentActivity";
}
