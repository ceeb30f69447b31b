#nullable enable
global using System.Numerics;
