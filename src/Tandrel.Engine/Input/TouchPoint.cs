/*
 * Holds one touch as an immutable value compared field by field.
 */
using System.Numerics;

namespace Tandrel.Engine.Input;

public readonly record struct TouchPoint(int Id, Vector2 Position, bool Began, bool Ended);
