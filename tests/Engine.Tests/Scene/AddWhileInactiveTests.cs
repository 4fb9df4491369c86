/*
 * Checks the hooks of a component added to an object that was active before but is switched off
 * now. Adding must stay silent, and the next activation must create the newcomer while only
 * re-enabling the older component.
 */
namespace Thessarine.Engine.Tests.Scene;

public class AddWhileInactiveTests
{
    private sealed class Hooks : Component
    {
        public string Label = "";
        /// <summary>
        /// Has to be set before the first activation, since the hooks write to it unchecked; adding
        /// while inactive leaves time for that.
        /// </summary>
        public List<string>? Log;
        protected internal override void OnCreated() => Log!.Add($"{Label}:created");
        protected internal override void OnEnabled() => Log!.Add($"{Label}:enabled");
    }

    [Fact]
    public void ComponentAddedToADeactivatedObjectIsCreatedAndEnabledOnItsNextActivation()
    {
        var w = new World();
        var log = new List<string>();
        var o = w.CreateObject("Once active");
        o.SetActive(false);
        var old = o.Add<Hooks>();
        old.Label = "old"; old.Log = log;
        // Uses up the creation of "old", so that the second activation should only enable it.
        o.SetActive(true);
        o.SetActive(false);
        log.Clear();
        var late = o.Add<Hooks>();
        late.Label = "late"; late.Log = log;
        Assert.Empty(log);
        o.SetActive(true);
        // Creation runs before enabling across the object, so "late" is created even before the
        // older "old" is enabled.
        Assert.Equal(new[] { "late:created", "old:enabled", "late:enabled" }, log);
        Assert.True(late.IsActiveAndEnabled);
    }
}
