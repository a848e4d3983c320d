/*
 * Checks how the scene manager looks objects up by tag, by name and by component type, with
 * inactive objects left out of the results. Build makes one scene that mixes shown and hidden
 * tagged objects; each test loads its own copy and queries it without running a frame. The order
 * of creation in Build matters, because the expected names and ids follow from the hierarchy it
 * produces.
 */
using Glimvector.Engine;
using Glimvector.Engine.Hosting;

namespace Glimvector.Engine.Tests.Core;

public class FindTests
{
    private sealed class Marker : Behaviour
    {
        public int Id { get; set; }
    }

    private static HeadlessHost Build()
    {
        var host = new HeadlessHost();
        host.Runtime.Scenes.DeclareTag("rings");
        host.Register("T", s =>
        {
            var hiddenParent = s.Create("hiddenParent");
            var hidden = s.Create("ring0", hiddenParent.Transform);
            hidden.Tag = "rings";
            hidden.AddComponent<Marker>().Id = 0;
            // Only the parent is switched off. ring0 stays active in itself, so leaving it out
            // means looking at its ancestors as well.
            hiddenParent.SetActive(false);

            var course = s.Create("course");
            for (int i = 1; i <= 3; i++)
            {
                var ring = s.Create($"ring{i}", course.Transform);
                ring.Tag = "rings";
                ring.AddComponent<Marker>().Id = i;
            }
            // Roots[1] is course, the second root made, and its first child is ring1. Since inner
            // is created after ring3 but nested under ring1, the expected order tells a
            // depth-first walk from plain creation order.
            var inner = s.Create("inner", s.Roots[1].Transform.GetChild(0));
            inner.Tag = "rings";
            var off = s.Create("ringOff");
            off.Tag = "rings";
            off.SetActive(false);
        });
        host.Load("T");
        return host;
    }

    [Fact]
    public void Tagged_objects_are_found_in_hierarchy_order_and_inactive_ones_never()
    {
        var host = Build();
        var found = new List<GameObject>();
        Assert.True(host.Runtime.Scenes.FindGameObjectsWithTag("rings", found));
        Assert.Equal(["ring1", "inner", "ring2", "ring3"], found.Select(g => g.Name));
        Assert.Equal("ring1", host.Runtime.Scenes.FindWithTag("rings")!.Name);
    }

    [Fact]
    public void An_undeclared_tag_reports_failure_without_throwing()
    {
        var host = Build();
        var found = new List<GameObject>();
        Assert.False(host.Runtime.Scenes.FindGameObjectsWithTag("nosuchtag", found));
        Assert.Empty(found);
        Assert.Null(host.Runtime.Scenes.FindWithTag("nosuchtag"));
    }

    [Fact]
    public void The_one_component_of_a_type_comes_from_an_active_object()
    {
        var host = Build();
        Assert.Equal(1, host.Runtime.Scenes.FindObjectOfType<Marker>()!.Id);
        // This leaves no active Marker: ids 1 to 3 are under course, and id 0 is under the hidden
        // parent.
        host.Runtime.Scenes.Find("course")!.SetActive(false);
        Assert.Null(host.Runtime.Scenes.FindObjectOfType<Marker>());
        Assert.Null(host.Runtime.Scenes.Find("ring1"));
        Assert.Null(host.Runtime.Scenes.Find("ring0"));
    }
}
