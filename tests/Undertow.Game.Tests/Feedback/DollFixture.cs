using Undertow.Game.Moves;
using Undertow.Platform;

namespace Undertow.Game.Tests.Feedback;

internal static class DollFixture
{
    /// <summary>
    /// A doll that is in the world but inactive: its own creation and first-frame steps (finding a
    /// cell, joining a board) stay out of these tests, while its flags, routines and destruction work.
    /// </summary>
    public static Subject InertDoll(World world, string name = "doll")
    {
        var obj = new SceneObject(name);
        obj.SetActive(false);
        var subject = obj.AddComponent<Subject>();
        world.Add(obj);
        return subject;
    }
}
