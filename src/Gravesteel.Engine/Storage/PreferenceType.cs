/*
 * Says which value of an entry counts, IntValue or TextValue.
 */
namespace Gravesteel.Engine.Storage;

public enum PreferenceType
{
    Integer,
    Text,
}
