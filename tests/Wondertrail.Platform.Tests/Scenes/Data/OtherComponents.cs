using Wondertrail.Platform.Scenes;

namespace Wondertrail.Platform.Tests.Scenes.Data.Other;

/// <summary>The second component named Twin.</summary>
public sealed class Twin : Behaviour
{
}

/// <summary>An abstract component is no component a scene can name.</summary>
public abstract class AbstractPart : Behaviour
{
}
