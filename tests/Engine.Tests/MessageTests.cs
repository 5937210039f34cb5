/*
 * Checks messages sent to scene objects by method name: which components receive them, how
 * arguments are converted, and what is logged when nobody receives or a receiver throws. The
 * nested components are the receivers and count or record each call. Send addresses one object,
 * Broadcast also its children, and SendUpwards also its parents. Nearly every test ends by looking
 * at the host's error log, because a failed delivery shows there and not as an exception.
 */
namespace Tervalor.Engine.Tests;

public class MessageTests
{
    private sealed class Health : Component
    {
        /// <summary>
        /// A float, so that an int argument has to be converted before Damage can take it.
        /// </summary>
        public float Points = 100;
        public int Deaths;

        private void Damage(float amount) => Points -= amount;

        private void Die() => Deaths++;
    }

    /// <summary>
    /// Shares only Die with Health, so one message can be checked for reaching two components on
    /// the same object.
    /// </summary>
    private sealed class Wreck : Component
    {
        public int Deaths;

        internal void Die() => Deaths++;
    }

    [Fact]
    public void A_message_reaches_private_methods_of_every_component_with_the_argument_converted()
    {
        using var host = new Hosting.HeadlessHost();
        var unit = new SceneObject(host, "unit");
        var health = unit.AddComponent<Health>();
        var wreck = unit.AddComponent<Wreck>();

        unit.Send("Damage", 10);          // boxed int to a float parameter
        unit.Send("Damage", 2.5f, required: false);
        unit.Send<int>("Damage", 5);      // typed, no boxing
        unit.Send("Die");

        // 100 - 10 - 2.5 - 5 = 82.5, so each of the three forms of Send arrived exactly once.
        Assert.Equal(82.5f, health.Points);
        Assert.Equal(1, health.Deaths);
        Assert.Equal(1, wreck.Deaths);
        Assert.Empty(host.Log.Errors);
    }

    private class Unit : Component
    {
        public readonly List<string> Heard = [];

        /// <summary>
        /// Overridden in Tank. A message must run the override alone; calling this body too would
        /// add a "unit hit by" entry.
        /// </summary>
        protected virtual void Hit(string by) => Heard.Add("unit hit by " + by);

        /// <summary>
        /// Private in the base class, so it is found on a Tank only if the lookup also goes through
        /// the base types.
        /// </summary>
        private bool Check() // a receiver that returns something
        {
            Heard.Add("checked");
            return true;
        }

        protected void Halt() => Heard.Add("halt");
    }

    private sealed class Tank : Unit
    {
        protected override void Hit(string by) => Heard.Add("tank hit by " + by);

        private void Aim(int degrees) => Heard.Add("aim " + degrees);
    }

    [Fact]
    public void Messages_reach_overrides_inherited_methods_value_returning_ones_and_every_argument_form()
    {
        using var host = new Hosting.HeadlessHost();
        var unit = new SceneObject(host, "unit");
        var tank = unit.AddComponent<Tank>();

        unit.Send("Hit", "a shell");
        unit.Send<string>("Hit", "a bullet");
        unit.Send("Check");
        unit.Send<int>("Halt", 3);     // a receiver without a parameter ignores the argument
        unit.Send("Halt", (object?)null);
        unit.Send<int>("Aim", 12);
        unit.Send<short>("Aim", 7);    // typed, converted
        unit.Send("Aim", 30);

        // Eight sends give eight entries in sending order, so a lost or doubled delivery fails
        // here.
        Assert.Equal(["tank hit by a shell", "tank hit by a bullet", "checked", "halt", "halt", "aim 12", "aim 7", "aim 30"], tank.Heard);
        Assert.Empty(host.Log.Errors);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_required_message_without_receiver_logs_an_error_an_optional_one_is_silent(bool required, int errors)
    {
        using var host = new Hosting.HeadlessHost();
        var unit = new SceneObject(host, "unit");
        // Wreck has only Die, so neither message below finds a receiver although the object does
        // have a component.
        unit.AddComponent<Wreck>();
        unit.Send("MoveOrder", null, required);
        unit.Send<int>("Shoot", 3, required);
        // Both forms of Send are checked: two errors when required, none when optional.
        Assert.Equal(errors * 2, host.Log.Errors.Count);
        if (required)
            Assert.Contains("Message \"MoveOrder\" to \"unit\" has no receiver.", host.Log.Errors);
    }

    [Fact]
    public void Inactive_and_destroyed_objects_receive_nothing_and_broadcast_reaches_children()
    {
        using var host = new Hosting.HeadlessHost();
        var parent = new SceneObject(host, "p");
        var child = new SceneObject(host, "c", parent);
        var ph = parent.AddComponent<Health>();
        var ch = child.AddComponent<Health>();
        parent.Broadcast("Die");
        Assert.Equal((1, 1), (ph.Deaths, ch.Deaths));
        child.SetActive(false);
        parent.Broadcast("Die");
        // Optional, because a required message without a receiver would log an error and break the
        // check on the log at the end.
        child.Send("Die", required: false);
        Assert.Equal((2, 1), (ph.Deaths, ch.Deaths));
        child.SendUpwards("Die"); // the inactive child is skipped, its active parent receives
        Assert.Equal((3, 1), (ph.Deaths, ch.Deaths));
        child.SetActive(true);
        child.SendUpwards("Die");
        Assert.Equal((4, 2), (ph.Deaths, ch.Deaths));
        host.Destroy(parent);
        host.Step();
        // The destroyed parent was active with a matching method, yet the count stays at 4.
        parent.Send("Die", required: false);
        Assert.Equal(4, ph.Deaths);
        Assert.Empty(host.Log.Errors);
    }

    private sealed class Faulty : Component
    {
        private void Die() => throw new InvalidOperationException("broken");
    }

    [Fact]
    public void A_receiver_that_throws_is_logged_and_the_others_still_receive()
    {
        using var host = new Hosting.HeadlessHost();
        var unit = new SceneObject(host, "unit");
        // Added before Health, so with delivery in that order a throw that ended the message would
        // leave Deaths at 0.
        unit.AddComponent<Faulty>();
        var h = unit.AddComponent<Health>();
        unit.Send("Die");
        Assert.Equal(1, h.Deaths);
        Assert.Contains(host.Log.Errors, e => e.Contains("broken", StringComparison.Ordinal));
    }
}
