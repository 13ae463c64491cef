namespace Hearthwood.Engine;

/// <summary>Where a content check reports: paths are relative to the component's own entry, e.g. "supplyList[1].requestedMaterials".</summary>
public sealed class ContentProblems
{
    private readonly LoadSession _session;
    private readonly string _file;
    private readonly string _componentPath;

    internal ContentProblems(LoadSession session, string file, string componentPath, IReadOnlyList<SceneObject> roots)
    {
        _session = session;
        _file = file;
        _componentPath = componentPath;
        Roots = roots;
    }

    /// <summary>The top-level objects of the file being checked, for a rule about the rest of its scene.</summary>
    public IReadOnlyList<SceneObject> Roots { get; }

    /// <summary>
    /// Whether this load has found a problem already: a template that failed leaves its instances
    /// empty, so a rule about the rest of the scene would only repeat that problem.
    /// </summary>
    public bool AnyReported => _session.ProblemCount > 0;

    public void Report(string relativePath, string message)
    {
        var path = relativePath.Length == 0 ? _componentPath
            : relativePath[0] == '[' ? _componentPath + relativePath : _componentPath + "." + relativePath;
        _session.Report(_file, path, message);
    }
}
