namespace Wondertrail.Game.Tests.Classroom;

/// <summary>
/// Tests that put the sign-in screen up run one after another: the screen's error text is one value shared by every
/// copy of the screen, so two games showing it at once in one test process would overwrite each other's text.
/// </summary>
[CollectionDefinition(Name)]
public sealed class SignInScreenCollection
{
    public const string Name = "sign-in screen";
}
