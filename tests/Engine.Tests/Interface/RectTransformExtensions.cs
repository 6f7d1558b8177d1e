/*
 * Fetches the RectTransform beside a component; the ! is no check at run time.
 */
using BattleSandbox.Engine.Interface;

namespace BattleSandbox.Engine.Tests.Interface;

internal static class RectTransformExtensions
{
    public static RectTransform RectTransform(this BattleSandbox.Engine.Core.Component c) => c.GetComponent<RectTransform>()!;
}
