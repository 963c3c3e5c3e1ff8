using Wondertrail.Platform.Cloud;

namespace Wondertrail.Game.Scripts.Classroom;

/// <summary>The key document: a class's teacher, grade, year and school, stamped by the store.</summary>
public class KeyTracker
{
    /// <summary>The teacher.</summary>
    [DocumentField]
    public string Teacher { get; set; } = string.Empty;

    /// <summary>The grade.</summary>
    [DocumentField]
    public string Grade { get; set; } = string.Empty;

    /// <summary>The year.</summary>
    [DocumentField]
    public string Year { get; set; } = string.Empty;

    /// <summary>The school.</summary>
    [DocumentField]
    public string School { get; set; } = string.Empty;

    /// <summary>The store's timestamp placeholder.</summary>
    [DocumentField]
    public object? myTimestamp { get; set; }
}
