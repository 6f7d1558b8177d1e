namespace BattleSandbox.Engine.Rendering;

/// <summary>Unit-sized primitive shapes (1 × 1 × 1 bounding box; a plane is 1 × 1 on x/z), centred on their object.</summary>
public enum PrimitiveType { Box, Sphere, Cylinder, Capsule, Cone, Plane }
