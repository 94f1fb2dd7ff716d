namespace Upright.Tests.World;
