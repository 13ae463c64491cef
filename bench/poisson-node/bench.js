// Times poisson-disk-sampling on the region the C# sampler benchmark uses: 1000 x 1000, radius 1
// (distances from 1 to 2 around each spawn point, as the C# sampler draws them), 30 tries, grown
// from the centre. Prints the best of several runs so JIT warm-up does not count.
'use strict';
const PoissonDiskSampling = require('poisson-disk-sampling');

const runs = Number(process.argv[2] || 3);
let best = Infinity;
let points = 0;
for (let run = 0; run <= runs; run++) {
    const start = process.hrtime.bigint();
    const sampler = new PoissonDiskSampling({ shape: [1000, 1000], minDistance: 1, maxDistance: 2, tries: 30 });
    sampler.addPoint([500, 500]);
    points = sampler.fill().length;
    const ms = Number(process.hrtime.bigint() - start) / 1e6;
    if (run > 0) best = Math.min(best, ms); // run 0 warms the JIT
}
console.log(`node points=${points} best_ms=${best.toFixed(1)}`);
