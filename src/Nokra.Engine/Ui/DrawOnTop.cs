using Nokra.Engine.Scene;

namespace Nokra.Engine.Ui;

/// <summary>Draws its node and the node's subtree after every other node (and so takes taps
/// first), wherever the node sits in the tree: for pop-ups that must show over panels built after
/// them. Group alpha and clipping from its ancestors still apply.</summary>
public sealed class DrawOnTop : Component { }
