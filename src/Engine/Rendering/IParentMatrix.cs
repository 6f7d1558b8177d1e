using System.Numerics;
using BattleSandbox.Engine.Core;

namespace BattleSandbox.Engine.Rendering;

/// <summary>A parent's local-to-world matrix, as the caller works it out (it may keep the last one for its siblings).</summary>
internal interface IParentMatrix
{
    Matrix4x4 Of(Transform parent);
}
