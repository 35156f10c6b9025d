/*
 * Picks the rule ApplyTo follows; Add takes its default arm.
 */
namespace Gravesteel.Engine.Storage;

internal enum PreferenceWriteKind
{
    SetInt,
    SetText,
    Delete,
    Add,
}
