/*
 * Checks that changing an event's listener list from inside a listener does not disturb the call
 * in progress. Each case raises the event twice: the first raise makes the change and must still
 * reach the listeners it began with, and the second shows the changed list. GameEvent and
 * GameEvent<int> go through the same cases.
 */
using BattleSandbox.Engine.Core;

namespace BattleSandbox.Engine.Tests.Core;

public class GameEventTests
{
    /// <summary>
    /// Three listeners; the one at <paramref name="acting"/> changes the list while the event runs. Every
    /// listener present when it was raised is called once, in order; one added meanwhile waits for the next call.
    /// </summary>
    [Theory]
    [InlineData("remove self", 0, "a b c", "b c")]
    [InlineData("remove self", 1, "a b c", "a c")]
    [InlineData("remove next", 0, "a b c", "a c")]
    [InlineData("remove all", 1, "a b c", "")]
    [InlineData("add one", 0, "a b c", "a b c d")]
    public void Every_listener_present_when_raised_is_called_once_in_order_whatever_the_listeners_do_meanwhile(
        string change, int acting, string firstCall, string secondCall)
    {
        foreach (bool withArgument in new[] { false, true })
        {
            var calls = new List<string>();
            var plain = new GameEvent();
            var typed = new GameEvent<int>();
            var names = new[] { "a", "b", "c" };
            // The delegates are kept because removal needs the same one that was added; a fresh
            // lambda with the same body would not match.
            var plainListeners = new Action[3];
            var typedListeners = new Action<int>[3];
            void Change()
            {
                switch (change)
                {
                    case "remove self": Remove(acting); break;
                    case "remove next": Remove(acting + 1); break;
                    case "remove all": plain.RemoveAllListeners(); typed.RemoveAllListeners(); break;
                    case "add one": plain.AddListener(() => calls.Add("d")); typed.AddListener(_ => calls.Add("d")); break;
                }
            }
            void Remove(int i)
            {
                plain.RemoveListener(plainListeners[i]);
                typed.RemoveListener(typedListeners[i]);
            }
            for (int i = 0; i < 3; i++)
            {
                // Closures share a for loop's variable, so without this copy each listener would
                // read i as 3 after the loop and index past the names.
                int k = i;
                // Limits the change to the first raise, so the second only shows its result. With
                // "remove next" at 0, the calls are "a b c" and then "a c".
                bool once = true;
                plainListeners[k] = () => { calls.Add(names[k]); if (k == acting && once) { once = false; Change(); } };
                typedListeners[k] = _ => { calls.Add(names[k]); if (k == acting && once) { once = false; Change(); } };
                plain.AddListener(plainListeners[k]);
                typed.AddListener(typedListeners[k]);
            }

            void Raise() { if (withArgument) typed.Invoke(7); else plain.Invoke(); }
            Raise();
            Assert.Equal(firstCall, string.Join(" ", calls));
            calls.Clear();
            Raise();
            Assert.Equal(secondCall, string.Join(" ", calls));
        }
    }
}
