namespace Prismfall.Framework;

/// <summary>The hidden object that hosts routines for code that has no object of its own.</summary>
public sealed class AsyncOperationBehaviour : Behaviour;
