namespace Keyfall.Core;

/// <summary>
/// A bus handler: a method bound to its target, taking the message's values by position.
/// Two handlers built for the same target and method are equal (delegate equality).
/// </summary>
public delegate void BroadcastCallBack(object[] _objs);
