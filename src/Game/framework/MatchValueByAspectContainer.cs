/*
 * Serializable record pairing an aspect with a match value and comment.
 */
namespace Prismfall.Framework;

[Serializable]
public class MatchValueByAspectContainer
{
    public float aspect;
    public float matchValue;
    public string comment = "";
}
