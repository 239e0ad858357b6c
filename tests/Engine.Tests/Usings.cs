global using Xunit;
global using System.Numerics;
