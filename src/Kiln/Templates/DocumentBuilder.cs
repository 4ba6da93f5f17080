using Kiln.Core;
using Kiln.Scenes;

namespace Kiln.Templates;

/// <summary>
/// Builds objects from a document. Every object and component is made first and every field
/// bound next (so references can point anywhere in the document); only then do the components
/// wake up, parents before children. See <see cref="DocumentBuild"/> for a build spread over frames.
/// </summary>
public static class DocumentBuilder
{
    /// <summary>Builds every root of a document into the scene that is receiving new objects.</summary>
    public static List<GameObject> Build(ObjectDocument doc, Transform? parent = null)
        => new(new DocumentBuild(doc, parent, null, default).RunToEnd().Roots);

    /// <summary>Builds a one-object template and returns its root.</summary>
    public static GameObject Instantiate(ObjectDocument template, Transform? parent = null) => Build(template, parent)[0];

    /// <summary>
    /// Starts a build into <paramref name="scene"/> to be stepped with <see cref="DocumentBuild.Step"/>
    /// (a <paramref name="budget"/>'s worth per call) and then finished.
    /// </summary>
    public static DocumentBuild Begin(ObjectDocument doc, Scene scene, BuildBudget budget, Transform? parent = null)
        => new(doc, parent, scene, budget);
}
