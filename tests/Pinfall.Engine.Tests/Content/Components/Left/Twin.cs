using Pinfall.Engine.Scene;

namespace Pinfall.Engine.Tests.Content.Components.Left;

/// <summary>Shares its simple name with another component, so the name alone is ambiguous.</summary>
public sealed class Twin : Component { }
