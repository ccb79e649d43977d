namespace Prismfall.Field;

/// <summary>Marks the level controllers a level editor would work with; nothing queries it.</summary>
public interface ILevelEditor;
