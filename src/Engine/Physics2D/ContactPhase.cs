/*
 * Tells a contact's start, continuation and end apart in one byte.
 */
namespace GameShell.Engine.Physics2D;

internal enum ContactPhase : byte { Enter, Stay, Exit }
