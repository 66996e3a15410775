/// <summary>One field update; <paramref name="key"/> may be a dotted path into a nested map.</summary>
public readonly record struct UpdateValue(string key, object? value);
