using Vantrel.Engine;

namespace Vantrel.Tests.Builder;

/// <summary>
/// A fault of the platform in the middle of a build: the current scene refuses the collider of the flat
/// object of one piece, as an engine out of resources would, so the build stops half-way through.
/// </summary>
internal static class BuildFault
{
    /// <summary>Fails the build at piece <paramref name="piece"/>, counted from 1 in the order the builder makes them.</summary>
    public static void AtPiece(int piece, string message)
    {
        var flatObjects = new HashSet<SceneObject>();
        SceneManager.ActiveScene.ComponentAdded += component =>
        {
            if (component is MeshCollider && component.sceneObject.name == "UnfoldMesh"
                && flatObjects.Add(component.sceneObject) && flatObjects.Count == piece)
            {
                throw new InvalidOperationException(message);
            }
        };
    }
}
