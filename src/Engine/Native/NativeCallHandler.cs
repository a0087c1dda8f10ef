namespace Zeph.Engine.Native;

/// <summary>A stand-in for a native class: answers a method call with its arguments.</summary>
public delegate object? NativeCallHandler(string method, object?[] args);
