namespace FruitRails.Game.Config;

/// <summary>
/// A YAML document written by newer and older builds alike (the profile): reading it passes over members this build
/// does not know, and members it lacks keep their defaults.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class ToleratesUnknownMembersAttribute : Attribute;
