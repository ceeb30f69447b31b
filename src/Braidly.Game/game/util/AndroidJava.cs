namespace Braidly.Game;

/// <summary>
/// Calls into the Android host's Java classes. There is no such host on desktop: <see cref="Host"/> is null there.
/// A Java field or method may give back null.
/// </summary>
public interface IAndroidJava
{
    object FindClass(string className);
    object? GetStatic(object javaClass, string field);
    object? CallStatic(object javaClass, string method, params object[] args);
    object? Call(object javaObject, string method, params object[] args);
}

public static class AndroidJava
{
    /// <summary>The Java bridge of an Android build; null everywhere else.</summary>
    public static IAndroidJava? Host { get => GameSession.Current.AndroidJava; set => GameSession.Current.AndroidJava = value; }
}
