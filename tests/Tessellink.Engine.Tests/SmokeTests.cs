/*
 * Drives one component through a headless host and compares its recorded callback order with a
 * fixed trace. Probe appends a word to Calls from each lifecycle method and from its coroutine, so
 * one string shows how the two interleave.
 */
using System.Collections;

namespace Tessellink.Engine.Tests;

[Collection("engine")]
public class SmokeTests
{
    private sealed class Probe : Component
    {
        public List<string> Calls = new();
        protected internal override void Awake() => Calls.Add("Awake");
        protected internal override void OnEnable() => Calls.Add("OnEnable");
        /// <summary>
        /// StartRoutine runs Body up to its first yield before returning, so R0 comes before the
        /// first Update.
        /// </summary>
        protected internal override void Start() { Calls.Add("Start"); StartRoutine(Body()); }
        protected internal override void Update() => Calls.Add("Update");
        protected internal override void OnDisable() => Calls.Add("OnDisable");
        protected internal override void OnDestroy() => Calls.Add("OnDestroy");
        private IEnumerator Body() { Calls.Add("R0"); yield return null; Calls.Add("R1"); yield return new WaitForSeconds(0.05f); Calls.Add("R2"); }
    }

    [Fact]
    public void LifecycleRunsInOrder()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("a");
        var p = o.AddComponent<Probe>();
        Assert.Equal(new[] { "Awake", "OnEnable" }, p.Calls);
        host.Step(6);
        o.Destroy();
        host.Step();
        Assert.False(o.IsAlive);
        // Six steps give six Updates. R1 follows the second Update because a null yield resumes
        // one frame later, after Update. The seventh step adds no Update, just the teardown.
        Assert.Equal("Awake OnEnable Start R0 Update Update R1 Update Update Update R2 Update OnDisable OnDestroy", string.Join(" ", p.Calls));
    }
}
