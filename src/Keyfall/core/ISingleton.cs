namespace Keyfall.Core;

/// <summary>Base of every plain singleton manager.</summary>
public class ISingleton
{
}
