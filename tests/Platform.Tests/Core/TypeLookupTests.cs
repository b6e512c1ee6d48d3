/*
 * Checks lookup of components by type and the uniqueness of instance ids. Lookups skip anything
 * inactive, whether hidden itself or through a parent, and also see objects kept across scene
 * loads.
 */
using Platform;

namespace Platform.Tests.Core;

public class TypeLookupTests
{
    private sealed class Marker : Behaviour { public int Id; }

    [Fact]
    public void Find_by_type_takes_the_first_shown_object_and_sees_kept_ones()
    {
        using var host = Hosts.WithScene(_ =>
        {
            var hidden = new GameObject("Hidden");
            // Made first but hidden, so a lookup that ignored the active state would return 1.
            hidden.AddComponent<Marker>().Id = 1;
            hidden.SetActive(false);
            var parent = new GameObject("Parent");
            new GameObject("Child").Transform.SetParent(parent.Transform);
            parent.Transform.GetChild(0).GameObject.AddComponent<Marker>().Id = 2;
            new GameObject("Later").AddComponent<Marker>().Id = 3;
        });

        Assert.Equal(2, EngineObject.FindObjectOfType<Marker>()!.Id);
        Assert.Equal([2, 3], EngineObject.FindObjectsOfType<Marker>().Select(m => m.Id));

        // Hides marker 2 through its parent, which leaves 3 as the first one shown.
        GameObject.Find("Parent")!.SetActive(false);
        Assert.Equal(3, EngineObject.FindObjectOfType<Marker>()!.Id);

        var kept = new GameObject("Kept");
        kept.AddComponent<Marker>().Id = 4;
        EngineObject.DontDestroyOnLoad(kept);
        host.SceneManager.Register("Other", _ => { });
        host.LoadSceneNow("Other");
        // Markers 1 to 3 ended with their scene, so only the kept one can be found.
        Assert.Equal(4, EngineObject.FindObjectOfType<Marker>()!.Id);
        // With no match the result is null, not an exception.
        Assert.Null(EngineObject.FindObjectOfType<Camera>());
    }

    [Fact]
    public void Instance_ids_are_unique_and_a_copy_gets_its_own()
    {
        using var host = Hosts.Empty();
        var a = new GameObject("A");
        var m = a.AddComponent<Marker>();
        int before = m.GetInstanceID(); // asked before the copy: the copy must not inherit it
        var copy = EngineObject.Instantiate(a);
        var ids = new[] { a.GetInstanceID(), m.GetInstanceID(), copy.GetInstanceID(), copy.GetComponent<Marker>()!.GetInstanceID() };
        // Objects and components share one set of ids, so all four must differ.
        Assert.Equal(4, ids.Distinct().Count());
        // Asking again must give the same id as before.
        Assert.Equal(ids[0], a.GetInstanceID());
        Assert.Equal(before, ids[1]);
    }
}
